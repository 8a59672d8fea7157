namespace Brassveil.Runtime;

/// <summary>
/// The build list and the loaded scenes. Index 0 of the build list is the menu scene. Loads run
/// over several frames in the frame loop's scene step and raise <see cref="SceneLoaded"/> when done.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a load spends before it reaches 0.9, so loading screens have something to show.</summary>
    public const int LoadFrames = 3;

    private readonly World world;
    private readonly List<ISceneSource> buildList = [];
    private readonly List<Scene> loaded = [];
    private readonly List<SceneLoadOperation> pending = [];
    private Scene? survivors;

    internal SceneManager(World world) => this.world = world;

    /// <summary>Raised after a scene has loaded and its objects were created and enabled.</summary>
    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    public IReadOnlyList<ISceneSource> BuildList => buildList;

    public IReadOnlyList<Scene> Loaded => loaded;

    public Scene? ActiveScene { get; private set; }

    public string ActiveSceneName => ActiveScene?.Name ?? string.Empty;

    /// <summary>Registers the scenes in build order; the first is the menu scene.</summary>
    public void SetBuildList(IEnumerable<ISceneSource> scenes)
    {
        buildList.Clear();
        buildList.AddRange(scenes);
    }

    public int BuildIndexOf(string name) => buildList.FindIndex(s => s.Name == name);

    /// <summary>A scene not in any build list, where objects go that are built by code at run time.</summary>
    public Scene CreateEmptyScene(string name)
    {
        var scene = new Scene(name, -1) { IsLoaded = true };
        loaded.Add(scene);
        ActiveScene ??= scene;
        return scene;
    }

    public SceneLoadOperation? LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        int index = BuildIndexOf(name);
        if (index < 0)
        {
            world.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list");
            return null;
        }

        var op = new SceneLoadOperation(buildList[index], index, mode);
        pending.Add(op);
        return op;
    }

    public SceneLoadOperation? LoadAsync(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single) =>
        buildIndex >= 0 && buildIndex < buildList.Count
            ? LoadAsync(buildList[buildIndex].Name, mode)
            : null;

    /// <summary>Loads and activates at once, for the host's first scene and for tests.</summary>
    public Scene? LoadNow(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        int index = BuildIndexOf(name);
        if (index < 0)
        {
            world.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list");
            return null;
        }

        var op = new SceneLoadOperation(buildList[index], index, mode);
        Activate(op);
        return op.Scene;
    }

    /// <summary>Loads a scene that is not in the build list (a tool's or a test's own scene).</summary>
    public Scene LoadNow(ISceneSource source, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var op = new SceneLoadOperation(source, BuildIndexOf(source.Name), mode);
        Activate(op);
        return op.Scene!;
    }

    public void Unload(Scene scene)
    {
        if (!loaded.Remove(scene))
        {
            return;
        }

        foreach (var root in scene.Roots.ToArray())
        {
            world.Destroy(root);
        }

        scene.IsLoaded = false;
        if (ActiveScene == scene)
        {
            ActiveScene = loaded.Find(s => s != survivors);
        }
    }

    internal void MoveToSurvivors(SceneObject root)
    {
        if (survivors is null)
        {
            survivors = new Scene("Survivors", -1) { IsLoaded = true };
            loaded.Add(survivors);
        }

        if (root.Scene == survivors)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        root.MoveToScene(survivors);
        survivors.AddRoot(root);
    }

    internal void Advance()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            op.FramesLoaded++;
            op.Progress = Math.Min(0.9f, 0.9f * op.FramesLoaded / LoadFrames);
            if (op.FramesLoaded >= LoadFrames && op.AllowSceneActivation)
            {
                pending.RemoveAt(i--);
                Activate(op);
            }
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        if (op.Mode == SceneLoadMode.Single)
        {
            foreach (var s in loaded.ToArray())
            {
                if (s != survivors)
                {
                    Unload(s);
                }
            }
        }

        var scene = new Scene(op.Source.Name, op.BuildIndex);
        try
        {
            op.Source.Build(world, scene);
        }
        catch (Exception e)
        {
            world.Log.Error($"Scene '{scene.Name}' failed to build: {e.Message}");
        }

        loaded.Add(scene);
        if (op.Mode == SceneLoadMode.Single || ActiveScene is null || ActiveScene == survivors)
        {
            ActiveScene = scene;
        }

        // Every object's created and enabled run now, before any first frame of this scene.
        scene.IsLoaded = true;
        foreach (var root in scene.Roots.ToArray())
        {
            root.RefreshActive();
        }

        op.Scene = scene;
        op.Progress = 1f;
        op.IsDone = true;
        SceneLoaded?.Invoke(scene, op.Mode);
    }
}
