using System.Diagnostics;

namespace Brassveil.Runtime;

/// <summary>
/// The build list and the loaded scenes. Index 0 of the build list is the menu scene. Loads run
/// over several frames in the frame loop's scene step and raise <see cref="SceneLoaded"/> when done:
/// a staged scene's data is parsed on a worker thread while frames go on (at its first load; later
/// loads reuse the parse), its objects are built a piece at a time, and the scene activates no
/// sooner than two frames after the one that finished the building, nor than <see cref="LoadFrames"/>
/// frames after the load began.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a load spends at the least, however quickly its scene builds, so loading screens have something to show.</summary>
    public const int LoadFrames = 3;

    /// <summary>
    /// Steps a build counts per frame when no <see cref="BuildBudget"/> is set; they fix the frame it
    /// ends on, however its work is spread (see <see cref="BuildAheadPerFrame"/>).
    /// </summary>
    public const int BuildStepsPerFrame = 4;

    /// <summary>Pieces of work (an object, or one component's settings) done ahead of the steps per frame when no <see cref="BuildBudget"/> is set.</summary>
    public const int BuildAheadPerFrame = 12;

    /// <summary>A <see cref="BuildBudget"/> for frames on the wall clock: well inside a 60 Hz frame.</summary>
    public static readonly TimeSpan FrameBuildBudget = TimeSpan.FromMilliseconds(3);

    // The share of a load's progress that the background parse stands for; building takes it on to 0.9.
    private const float ParsedProgress = 0.1f;
    private const float BuiltProgress = 0.9f;

    // About nine replaced scenes, menus and games alike.
    private const long ReplacedScenesBound = 2 << 20;

    private readonly World world;
    private readonly List<ISceneSource> buildList = [];
    private readonly List<Scene> loaded = [];
    private readonly List<SceneLoadOperation> pending = [];
    private Scene? survivors;

    // Frames from a load made over frames coming in to the one that collects its garbage (see CollectBuildGarbage).
    private const int FramesToCollection = 2;

    // Counts down to the collection of a load's garbage; 0 when none is due.
    private int collectIn;

    internal SceneManager(World world) => this.world = world;

    /// <summary>Raised after a scene has loaded and its objects were created and enabled.</summary>
    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    public IReadOnlyList<ISceneSource> BuildList => buildList;

    public IReadOnlyList<Scene> Loaded => loaded;

    public Scene? ActiveScene { get; private set; }

    public string ActiveSceneName => ActiveScene?.Name ?? string.Empty;

    /// <summary>True while a load started with <see cref="LoadAsync(string, SceneLoadMode)"/> has not activated its scene.</summary>
    public bool IsLoading => pending.Count > 0;

    /// <summary>Scenes activated so far, by any load; a frame in which it changes is a load's frame.</summary>
    public int ActivationCount { get; private set; }

    /// <summary>
    /// Time a frame may spend building loads. Null (the default) builds a fixed number of pieces per
    /// frame and waits for the background parse on the load's first frame, so a seeded run on a
    /// fixed clock activates its scenes on the same frames every time. A windowed host sets a budget.
    /// </summary>
    public TimeSpan? BuildBudget { get; set; }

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
        if (op.Source is IStagedSceneSource staged)
        {
            var target = op.Target;
            op.Building = staged.PrepareAtOnce(target);
            op.Preparing = op.Building is null ? Task.Run(() => staged.Prepare(target)) : null;
        }
        else
        {
            op.Building = new WholeSceneBuild(world, op.Source, op.Target);
        }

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
        BuildNow(op);
        Activate(op);
        return op.Scene;
    }

    /// <summary>Loads a scene that is not in the build list (a tool's or a test's own scene).</summary>
    public Scene LoadNow(ISceneSource source, SceneLoadMode mode = SceneLoadMode.Single) => LoadBuilt(Build(source, mode));

    /// <summary>
    /// The first half of <see cref="LoadNow(ISceneSource, SceneLoadMode)"/>: builds the scene, dormant,
    /// for <see cref="LoadBuilt"/>. A host may build its first scene on a thread of
    /// its own while it opens its window, as long as nothing else touches the world meanwhile.
    /// </summary>
    public SceneLoadOperation Build(ISceneSource source, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var op = new SceneLoadOperation(source, BuildIndexOf(source.Name), mode);
        BuildNow(op);
        return op;
    }

    /// <summary>The second half of <see cref="LoadNow(ISceneSource, SceneLoadMode)"/>: the built scene comes alive now.</summary>
    public Scene LoadBuilt(SceneLoadOperation built)
    {
        Activate(built);
        return built.Scene!;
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
        long deadline = BuildBudget is { } budget ? Stopwatch.GetTimestamp() + (long)(budget.TotalSeconds * Stopwatch.Frequency) : 0;
        int steps = BuildStepsPerFrame;
        if (collectIn > 0 && --collectIn == 0)
        {
            CollectBuildGarbage();
        }

        for (int i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            op.FramesLoaded++;
            if (op.Built)
            {
                // The frame after the building ends draws a full loading bar before the scene comes in.
                if (!op.ShownBuilt)
                {
                    op.ShownBuilt = true;
                }
                else if (op.AllowSceneActivation && op.FramesLoaded >= LoadFrames)
                {
                    pending.RemoveAt(i--);
                    Activate(op);
                    collectIn = FramesToCollection;
                }

                continue;
            }

            if (op.Building is null && !TakePrepared(op))
            {
                continue;
            }

            var build = op.Building!;
            try
            {
                bool more = true;
                if (BuildBudget is null)
                {
                    while (more && steps-- > 0)
                    {
                        more = build.Step();
                    }

                    // A fixed share of the work to come, so that a large piece is spread over the frames before its own.
                    int ahead = 0;
                    while (more && ahead < BuildAheadPerFrame && build.BuildAhead())
                    {
                        ahead++;
                    }
                }
                else
                {
                    while (more && Stopwatch.GetTimestamp() < deadline)
                    {
                        more = build.BuildAhead() || build.Step();
                    }
                }

                op.Built = !more;
            }
            catch (Exception e)
            {
                world.Log.Error($"Scene '{op.SceneName}' failed to build: {e.Message}");
                op.Built = true;
            }

            op.Progress = op.Built ? BuiltProgress : ParsedProgress + ((BuiltProgress - ParsedProgress) * Math.Clamp(build.Progress, 0f, 1f));
            if (op.Built)
            {
                // What the build kept to write its settings is garbage now: the collection to come need not keep it.
                op.Building = null;
            }
        }
    }

    /// <summary>
    /// A load allocates most of what the game allocates, so the collection its garbage sets off
    /// would fall in one of the load's busiest frames. The young generation is collected instead
    /// in the second frame after the new scene came in, when the objects of the scene it replaced
    /// are gone, so that the collection keeps only the new scene's. In the frame that shows the
    /// full bar, before the activation, it kept both and paused about a sixth longer in all. The
    /// frame just after the activation runs the new scene's first-frame callbacks (about a third of
    /// a millisecond), and the collection is left out of it so the two do not add up in one frame.
    /// Collecting a share at a time during the build was tried: each collection moved the scene's
    /// survivors on to the old generation, which then needed collections of its own, and the loads
    /// paid more in all.
    /// The scenes replaced since are dead in the older young generation; it is collected too once
    /// they add up to <see cref="ReplacedScenesBound"/>, since a load allocates too little to make the
    /// collector do so soon: left to itself it waited for tens of megabytes, and then paid for them
    /// in one long load frame, and every young collection meanwhile took longer.
    /// </summary>
    private static void CollectBuildGarbage()
    {
        long older = GC.GetGCMemoryInfo(GCKind.Ephemeral).GenerationInfo[1].SizeAfterBytes;
        GC.Collect(older > ReplacedScenesBound ? 1 : 0, GCCollectionMode.Forced, blocking: true);
    }

    /// <summary>Takes the background parse's build once it is there; without a budget the frame waits for it.</summary>
    private bool TakePrepared(SceneLoadOperation op)
    {
        var preparing = op.Preparing!;
        if (!preparing.IsCompleted && BuildBudget is not null)
        {
            return false;
        }

        try
        {
            // Waiting on the handle, not the task, so a parse not yet begun is not pulled onto this thread.
            ((IAsyncResult)preparing).AsyncWaitHandle.WaitOne();
            op.Building = preparing.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            world.Log.Error($"Scene '{op.SceneName}' failed to build: {e.Message}");
            op.Building = new WholeSceneBuild(world, null, op.Target);
        }

        op.Preparing = null;
        op.Progress = ParsedProgress;
        return true;
    }

    private void BuildNow(SceneLoadOperation op)
    {
        try
        {
            op.Source.Build(world, op.Target);
        }
        catch (Exception e)
        {
            world.Log.Error($"Scene '{op.SceneName}' failed to build: {e.Message}");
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

        var scene = op.Target;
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

        ActivationCount++;
        op.Scene = scene;
        op.Progress = 1f;
        op.IsDone = true;
        SceneLoaded?.Invoke(scene, op.Mode);
    }

    /// <summary>A source without stages, built whole in one piece (null: a failed parse, nothing to build).</summary>
    private sealed class WholeSceneBuild(World world, ISceneSource? source, Scene scene) : ISceneBuild
    {
        private bool done;

        public float Progress => done ? 1f : 0f;

        public bool Step()
        {
            if (!done)
            {
                done = true;
                source?.Build(world, scene);
            }

            return false;
        }
    }
}
