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

    /// <summary>A build ready at once, without the background read (the data was read before); null when it is not.</summary>
    ISceneBuild? PrepareAtOnce(Scene scene) => null;
}

/// <summary>A scene being built on the frame thread, a piece at a time; its objects stay dormant until the load activates the scene.</summary>
public interface ISceneBuild
{
    /// <summary>Share of the building done, from 0 to 1.</summary>
    float Progress { get; }

    /// <summary>Builds the next piece; false once nothing is left to build.</summary>
    bool Step();

    /// <summary>
    /// Does a small part of the work of the pieces to come, ahead of <see cref="Step"/>, so that no
    /// piece is left large for its own frame. False when nothing can be done ahead.
    /// </summary>
    bool BuildAhead() => false;
}
