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

/// <summary>A scene whose data is read and parsed away from the frame thread, then built over several frames.</summary>
public interface IStagedSceneSource : ISceneSource
{
    /// <summary>
    /// Reads and parses the scene's data for a build into <paramref name="scene"/>. Runs on a worker
    /// thread, so it touches nothing of the world; the returned build runs on the frame thread.
    /// </summary>
    ISceneBuild Prepare(Scene scene);
}

/// <summary>A scene being built on the frame thread, a piece at a time; its objects stay dormant until the load activates the scene.</summary>
public interface ISceneBuild
{
    /// <summary>Share of the building done, from 0 to 1.</summary>
    float Progress { get; }

    /// <summary>Builds the next piece; false once nothing is left to build.</summary>
    bool Step();
}
