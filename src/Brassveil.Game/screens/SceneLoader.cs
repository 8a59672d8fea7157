using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Game.Screens;

/// <summary>
/// Loads a scene in the background and reports it: the start, the progress each frame, and the
/// moment the scene is ready. It can hold the new scene back until <see cref="ActivateScene"/>, so
/// a loading view can finish its fade first. A loader performs one load in its lifetime; later
/// requests are ignored.
/// </summary>
public sealed class SceneLoader : Component
{
    // The loading work ends here; the rest of the way to 1 is the activation of the new scene.
    private const float LoadedProgress = 0.9f;

    [Setting]
    private bool executeAtStart;

    /// <summary>Seconds of game time between the start of a load and its first report.</summary>
    [Setting]
    private float delay;

    /// <summary>Hold the loaded scene until <see cref="ActivateScene"/>.</summary>
    [Setting]
    private bool activation;

    [Setting]
    private SceneLoadMode loadSceneMode = SceneLoadMode.Single;

    [Setting]
    private string sceneName = string.Empty;

    public GameEvent onStartLoad = new();
    public FloatEvent onProgress = new();
    public GameEvent onSceneLoaded = new();

    private SceneLoadOperation? asyncOperation;

    public string SceneName
    {
        private get => sceneName;
        set => sceneName = value;
    }

    /// <summary>Whether this loader has begun its one load.</summary>
    public bool HasStarted => asyncOperation is not null;

    public void LoadAsync() => Begin(SceneName);

    /// <summary>Loads the given scene; the setting <c>sceneName</c> stays as it is.</summary>
    public void LoadAsync(string sceneName) => Begin(sceneName);

    public void ReloadScene() => Begin(World.Scenes.ActiveSceneName);

    /// <summary>Lets a held scene in; does nothing unless activation is held by setting.</summary>
    public void ActivateScene()
    {
        if (activation && asyncOperation is not null)
        {
            asyncOperation.AllowSceneActivation = true;
        }
    }

    protected override void OnFirstFrame()
    {
        if (executeAtStart)
        {
            LoadAsync();
        }
    }

    private void Begin(string name)
    {
        if (asyncOperation is not null)
        {
            return;
        }

        // The scene manager logs a name it does not know; the loader stays idle then.
        asyncOperation = World.Scenes.LoadAsync(name, loadSceneMode);
        if (asyncOperation is null)
        {
            return;
        }

        StartRoutine(Operation(asyncOperation));
    }

    private IEnumerator Operation(SceneLoadOperation load)
    {
        yield return Wait.Seconds(delay);
        onStartLoad.Invoke();
        if (activation)
        {
            // Placed only now: a scene that loaded within the delay has already come in.
            load.AllowSceneActivation = false;
        }

        while (load.Progress < LoadedProgress)
        {
            onProgress.Invoke(load.Progress);
            yield return null;
        }

        onSceneLoaded.Invoke();
        yield return load;
    }
}
