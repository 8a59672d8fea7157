namespace Brassveil.Runtime;

/// <summary>
/// A scene load in progress. Progress climbs from 0 to 0.9 over a few frames; with activation
/// held it stays at 0.9; once allowed, the scene activates and the operation is done (progress 1).
/// </summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(ISceneSource source, int buildIndex, SceneLoadMode mode)
    {
        Source = source;
        BuildIndex = buildIndex;
        Mode = mode;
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

    internal int FramesLoaded { get; set; }
}
