using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Scenes;

public sealed class SceneLoadingTests
{
    private readonly HeadlessHost host = new();
    private readonly List<(string Name, int Index, SceneLoadMode Mode)> loaded = [];

    public SceneLoadingTests()
    {
        host.World.Scenes.SetBuildList(
        [
            new CodeScene("Menu", (w, s) => w.CreateObject("Globals", s).AddComponent<Single>()),
            new CodeScene("Game", (w, s) => w.CreateObject("Arena", s)),
        ]);
        host.World.Scenes.SceneLoaded += (scene, mode) => loaded.Add((scene.Name, scene.BuildIndex, mode));
        host.World.Scenes.LoadNow("Menu");
    }

    [Fact]
    public void HeldLoadStaysAtNineTenthsUntilActivated()
    {
        var op = host.World.Scenes.LoadAsync("Game")!;
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            progress.Add(MathF.Round(op.Progress, 3));
        }

        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f], progress);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", host.World.Scenes.ActiveSceneName);

        op.AllowSceneActivation = true;
        host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Game", host.World.Scenes.ActiveSceneName);
        Assert.Equal(("Game", 1, SceneLoadMode.Single), loaded[^1]);
        Assert.Null(host.World.Scenes.Loaded.FirstOrDefault(s => s.Name == "Menu"));
    }

    [Fact]
    public void AdditiveLoadKeepsTheActiveSceneAndItsObjects()
    {
        var op = host.World.Scenes.LoadAsync("Game", SceneLoadMode.Additive)!;
        host.Step(SceneManager.LoadFrames);

        Assert.True(op.IsDone);
        Assert.Equal("Menu", host.World.Scenes.ActiveSceneName);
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

        host.World.Scenes.LoadAsync("Menu");
        host.Step(SceneManager.LoadFrames + 1);

        Assert.Equal([first], host.World.FindAll<Single>());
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

    /// <summary>Keeps a flag per world: the first keeps the role and survives loads, later ones remove their own object.</summary>
    private sealed class Single : Component
    {
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, StrongBox> Counts = [];

        public static int Instances(World world) => Counts.GetOrCreateValue(world).Value;

        protected override void OnCreated()
        {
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
