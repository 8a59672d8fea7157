namespace Brassveil.Runtime;

/// <summary>
/// A scene load in progress. Its data is read and parsed in the background, then its objects are
/// built a piece at a time on the frame thread; progress climbs from 0 to 0.9 with that work. With
/// activation held it stays at 0.9; once allowed, the scene activates and the operation is done (progress 1).
/// </summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(ISceneSource source, int buildIndex, SceneLoadMode mode)
    {
        Source = source;
        BuildIndex = buildIndex;
        Mode = mode;
        Target = new Scene(source.Name, buildIndex);
    }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false the load waits at 0.9 for the game to let the scene in.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public SceneLoadMode Mode { get; }

    public string SceneName => Source.Name;

    public Scene? Scene { get; internal set; }

    internal ISceneSource Source { get; }

    internal int BuildIndex { get; }

    /// <summary>The scene being built, dormant until the load activates it.</summary>
    internal Scene Target { get; }

    /// <summary>The background read and parse of a staged source; null for a source built in one piece.</summary>
    internal Task<ISceneBuild>? Preparing { get; set; }

    internal ISceneBuild? Building { get; set; }

    internal bool Built { get; set; }

    /// <summary>A frame has run with the load built, so what shows its progress has shown it full.</summary>
    internal bool ShownBuilt { get; set; }

    internal int FramesLoaded { get; set; }
}
