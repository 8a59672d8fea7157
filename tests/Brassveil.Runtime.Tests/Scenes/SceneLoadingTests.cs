/*
 * Drives scene loading through a headless host and checks frame-by-frame progress, activation,
 * additive loads, surviving objects and logged failures. The constructor registers "Menu" and
 * "Game", subscribes a recorder to SceneLoaded and only then loads "Menu", so a test starts from
 * that scene. Tests that need staged work append a PiecedScene to the build list, whose Built
 * counter shows how far a load has come. Single, placed in "Menu", shows what happens when a scene
 * holding a one-per-world component loads twice.
 */
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Scenes;

public sealed class SceneLoadingTests
{
    private readonly HeadlessHost host = new();
    private readonly List<(string Name, int Index, SceneLoadMode Mode)> loaded = [];

    public SceneLoadingTests()
    {
        // Position in this list is the build index: "Menu" is 0, "Game" is 1, and a scene appended
        // by a test starts at 2. The assertions on loaded rely on that.
        host.World.Scenes.SetBuildList(
        [
            new CodeScene("Menu", (w, s) => w.CreateObject("Globals", s).AddComponent<Single>()),
            new CodeScene("Game", (w, s) => w.CreateObject("Arena", s)),
        ]);
        host.World.Scenes.SceneLoaded += (scene, mode) => loaded.Add((scene.Name, scene.BuildIndex, mode));
        host.World.Scenes.LoadNow("Menu");
    }

    [Fact]
    public void AStagedLoadRisesWithItsWorkAndHoldsAtNineTenthsUntilActivated()
    {
        const int steps = SceneManager.BuildStepsPerFrame;
        // Three full batches of pieces, so building takes three frames and the remaining three of
        // the six show the load being held.
        var source = new PiecedScene(host.World, "Big", pieces: 3 * steps);
        host.World.Scenes.SetBuildList([.. host.World.Scenes.BuildList, source]);
        var op = host.World.Scenes.LoadAsync("Big")!;
        // Must be set before the first step; otherwise the load could activate itself once its
        // pieces are built, and the last readings would not stay at 0.9.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        var built = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            // With one of three batches built the value is 0.1 + 0.8 / 3, which rounds to 0.367;
            // two batches give 0.633.
            progress.Add(MathF.Round(op.Progress, 3));
            built.Add(source.Built);
        }

        // The parse is a tenth; a third of the pieces a frame take it on to 0.9.
        Assert.Equal([0.367f, 0.633f, 0.9f, 0.9f, 0.9f, 0.9f], progress);
        Assert.Equal([steps, 2 * steps, 3 * steps, 3 * steps, 3 * steps, 3 * steps], built);
        Assert.NotEqual(Environment.CurrentManagedThreadId, source.PreparedOnThread);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", host.World.Scenes.ActiveSceneName);
        Assert.Null(host.World.FindOne<Single>()!.SceneObject.Scene.FindRoot("Piece 0"));

        op.AllowSceneActivation = true;
        host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Big", host.World.Scenes.ActiveSceneName);
        Assert.Equal(3 * steps, host.World.Scenes.ActiveScene!.Roots.Count);
        Assert.Equal(("Big", 2, SceneLoadMode.Single), loaded[^1]);
        Assert.Null(host.World.Scenes.Loaded.FirstOrDefault(s => s.Name == "Menu"));
    }

    [Fact]
    public void AFrameBudgetBuildsAsMuchAsFitsAndALoadThatFailsToPrepareIsLogged()
    {
        // With a time budget, the build is no longer cut off after a fixed number of steps, so the
        // 20 small pieces must fit in a single frame.
        host.World.Scenes.BuildBudget = TimeSpan.FromSeconds(10);
        var source = new PiecedScene(host.World, "Big", pieces: 20);
        var broken = new PiecedScene(host.World, "Broken", pieces: 1) { Fails = true };
        host.World.Scenes.SetBuildList([.. host.World.Scenes.BuildList, source, broken]);

        var op = host.World.Scenes.LoadAsync("Big")!;
        // Stops at the first frame that shows progress; a build spread over several frames would
        // be caught here with fewer than 20 pieces.
        Assert.True(StepUntilSettled(() => op.Progress > 0f), "the background parse never finished");
        Assert.Equal(20, source.Built); // a whole build fits in ten seconds
        Assert.True(host.StepUntil(() => op.IsDone, SceneManager.LoadFrames));

        // Prepare throws for this source. The operation must still end, and the exception's text
        // must reach the log.
        var failed = host.World.Scenes.LoadAsync("Broken")!;
        Assert.True(StepUntilSettled(() => failed.IsDone), "the broken load never ended");
        Assert.Contains(host.LogRecorder.Errors, e => e.Message.Contains("Scene 'Broken' failed to build: no data", StringComparison.Ordinal));
    }

    [Fact]
    public void AdditiveLoadKeepsTheActiveSceneAndItsObjects()
    {
        var op = host.World.Scenes.LoadAsync("Game", SceneLoadMode.Additive)!;
        host.Step(SceneManager.LoadFrames);

        Assert.True(op.IsDone);
        Assert.Equal("Menu", host.World.Scenes.ActiveSceneName);
        // The filter leaves out loaded scenes that have no place in the build list.
        Assert.Equal(["Menu", "Game"], host.World.Scenes.Loaded.Where(s => s.BuildIndex >= 0).Select(s => s.Name));
        Assert.Equal(("Game", 1, SceneLoadMode.Additive), loaded[^1]);
    }

    [Fact]
    public void SingletonMarkedToSurviveStaysAloneWhenItsSceneLoadsAgain()
    {
        var first = host.World.FindOne<Single>()!;
        host.Step();
        host.World.Scenes.LoadNow("Game");
        host.Step();
        Assert.Same(first, host.World.FindOne<Single>());
        Assert.False(first.IsDestroyed);

        // Creates a second "Globals" whose Single fails to claim the role and destroys its own
        // object.
        var op = host.World.Scenes.LoadAsync("Menu")!;
        host.Step(SceneManager.LoadFrames);
        Assert.True(op.IsDone);

        Assert.Equal([first], host.World.FindAll<Single>());
        // Two creations prove that the duplicate really came into being and was then removed, not
        // that "Menu" was skipped.
        Assert.Equal(2, Single.Instances(host.World));
        Assert.Null(host.World.Scenes.ActiveScene!.FindRoot("Globals"));
    }

    [Fact]
    public void UnknownSceneIsLoggedAndReturnsNoOperation()
    {
        Assert.Null(host.World.Scenes.LoadAsync("Nowhere"));
        Assert.Contains(host.LogRecorder.Errors, e => e.Message.Contains("'Nowhere'", StringComparison.Ordinal));
        Assert.Equal(0, host.World.Scenes.BuildIndexOf("Menu"));
    }

    // Frames on the fixed clock outrun the worker thread, and a loaded machine may keep that thread
    // waiting for a long while: give it a moment between frames and bound the wait on the wall clock.
    private bool StepUntilSettled(Func<bool> condition)
    {
        // The condition is tested before the deadline, so a load that settles just as time runs
        // out still counts as a success.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            host.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>A staged scene of numbered empty objects, one built per piece.</summary>
    private sealed class PiecedScene(World world, string name, int pieces) : IStagedSceneSource
    {
        /// <summary>
        /// Stored as fields because Pieces reads them through its source reference, which a primary
        /// constructor parameter does not allow.
        /// </summary>
        private readonly World world = world;
        private readonly int pieces = pieces;

        public string Name { get; } = name;

        /// <summary>
        /// Counts up across the life of the source and is not reset by Prepare, so use a new source
        /// for another build.
        /// </summary>
        public int Built { get; private set; }

        public int PreparedOnThread { get; private set; }

        public bool Fails { get; init; }

        /// <summary>
        /// Runs the staged steps to the end in one call, on the caller's thread.
        /// </summary>
        public void Build(World into, Scene scene)
        {
            var build = Prepare(scene);
            while (build.Step())
            {
            }
        }

        public ISceneBuild Prepare(Scene scene)
        {
            // Recorded before the possible throw, so a failing prepare leaves its thread id too.
            PreparedOnThread = Environment.CurrentManagedThreadId;
            return Fails ? throw new InvalidDataException("no data") : new Pieces(this, scene);
        }

        private sealed class Pieces(PiecedScene source, Scene scene) : ISceneBuild
        {
            public float Progress => source.Built / (float)source.pieces;

            /// <summary>
            /// Builds first and compares afterwards: with three pieces the calls return true, true,
            /// false, and the last one has still built its piece.
            /// </summary>
            public bool Step()
            {
                source.world.CreateObject($"Piece {source.Built++}", scene);
                return source.Built < source.pieces;
            }
        }
    }

    /// <summary>Keeps a flag per world: the first keeps the role and survives loads, later ones remove their own object.</summary>
    private sealed class Single : Component
    {
        /// <summary>
        /// Keyed weakly by world, so tests with their own hosts do not share counts and the table
        /// keeps no world alive. The values must be a class, hence the small box around the int.
        /// </summary>
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, StrongBox> Counts = [];

        public static int Instances(World world) => Counts.GetOrCreateValue(world).Value;

        protected override void OnCreated()
        {
            // Counted before the claim, so instances that lose it are included.
            Counts.GetOrCreateValue(World).Value++;
            if (!World.ClaimSingleton(typeof(Single)))
            {
                World.Destroy(SceneObject);
                return;
            }

            SceneObject.MarkSurvivesSceneLoad();
        }

        private sealed class StrongBox
        {
            public int Value { get; set; }
        }
    }
}
