namespace Brassveil.Runtime;

/// <summary>Authored content of a scene: fills a fresh, not yet loaded scene with its objects.</summary>
public interface ISceneSource
{
    string Name { get; }

    /// <summary>Creates the scene's objects. They stay dormant until the load activates the scene.</summary>
    void Build(World world, Scene scene);
}

/// <summary>A scene built by code, for tests and small tools.</summary>
public sealed class CodeScene(string name, Action<World, Scene> build) : ISceneSource
{
    public string Name { get; } = name;

    public void Build(World world, Scene scene) => build(world, scene);
}
