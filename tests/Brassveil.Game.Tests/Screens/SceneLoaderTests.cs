/*
 * Checks when a scene loader starts, reports, holds and finishes a background load, and which
 * calls it refuses. LoadRig registers three small scenes built in code, opens "Menu" with a loader
 * in it, and records the loader's events with their frame numbers and its progress values. Many
 * tests load additively, because the loader lives in "Menu" and has to outlast the load to be
 * watched or called again.
 */
using Brassveil.Game.Screens;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Screens;

public sealed class SceneLoaderTests
{
    private sealed class LoadRig
    {
        public LoadRig(float delay = 0f, bool activation = false, SceneLoadMode mode = SceneLoadMode.Single)
        {
            Host.World.Scenes.SetBuildList([
                new CodeScene("Menu", (w, s) =>
                {
                    // This runs whenever "Menu" is loaded, so after an additive reload Loader
                    // refers to the new copy's loader and no longer to the one that was called.
                    Loader = w.CreateObject("Loader", s).AddComponent<SceneLoader>();
                    Fields.Set(Loader, "sceneName", "Game");
                    Fields.Set(Loader, "delay", delay);
                    Fields.Set(Loader, "activation", activation);
                    Fields.Set(Loader, "loadSceneMode", mode);
                    // The frame is written into the entry, so a test can check when the event
                    // fired as well as its order.
                    Loader.onStartLoad.AddListener(() => Events.Add($"start@{Frame}"));
                    Loader.onProgress.AddListener(p => Progress.Add(p));
                    Loader.onSceneLoaded.AddListener(() => Events.Add($"loaded@{Frame}"));
                }),
                new CodeScene("Game", (w, s) => w.CreateObject("Arena", s)),
                new CodeScene("Other", (w, s) => w.CreateObject("Elsewhere", s)),
            ]);
            Host.World.Scenes.LoadNow("Menu");
            Host.Step();
        }

        public HeadlessHost Host { get; } = new();

        public SceneLoader Loader { get; private set; } = null!;

        public List<string> Events { get; } = [];

        public List<float> Progress { get; } = [];

        public int Frame => Host.World.Clock.FrameCount;

        public string Active => Host.World.Scenes.ActiveSceneName;

        public int GameLoads(string name = "Game") => Host.World.Scenes.Loaded.Count(s => s.Name == name);
    }

    [Fact]
    public void HeldLoadReportsProgressBelowTheThresholdThenWaitsForActivation()
    {
        var rig = new LoadRig(activation: true, mode: SceneLoadMode.Additive);
        int begun = rig.Frame;
        rig.Loader.LoadAsync();
        // The call itself raises nothing; the start is reported one frame later, at begun + 1,
        // which lets a caller add listeners after calling.
        Assert.Empty(rig.Events);

        rig.Host.Step(120);
        Assert.Equal($"start@{begun + 1}", rig.Events[0]);
        Assert.Equal(2, rig.Events.Count);
        Assert.StartsWith("loaded@", rig.Events[1]);
        Assert.All(rig.Progress, p => Assert.True(p < 0.9f));
        // Comparing the list with its sorted copy shows that progress never goes back.
        Assert.Equal(rig.Progress.Order(), rig.Progress);
        // The loaded event has fired, yet the scene is not in: it means ready to activate.
        // Activation then brings the scene in without raising a third event.
        Assert.Equal(0, rig.GameLoads());

        rig.Loader.ActivateScene();
        rig.Host.Step(5);
        Assert.Equal(1, rig.GameLoads());
        Assert.Equal(2, rig.Events.Count);
    }

    [Fact]
    public void WithoutHeldActivationTheSceneComesInAsSoonAsItIsLoadedAndActivateDoesNothingBefore()
    {
        var rig = new LoadRig();
        // There is no load to activate yet, and this early call must not get in the way of the one
        // that follows.
        rig.Loader.ActivateScene();
        rig.Loader.LoadAsync();
        rig.Host.StepUntil(() => rig.Active == "Game", 120);
        Assert.Equal("Game", rig.Active);
    }

    [Fact]
    public void NoDelayStillReportsTheStartOnALaterFrame()
    {
        var rig = new LoadRig(activation: true);
        int begun = rig.Frame;
        rig.Loader.LoadAsync();
        Assert.Empty(rig.Events);
        rig.Host.Step();
        Assert.Equal([$"start@{begun + 1}"], rig.Events);
    }

    [Fact]
    public void SceneLoadedWithinTheDelayComesInEvenWithActivationHeld()
    {
        // The 5 s delay is 300 frames, so all 120 steps fall inside it. The hold does not apply
        // there: the scene comes in by itself, and neither the start nor the loaded event is
        // raised.
        var rig = new LoadRig(delay: 5f, activation: true, mode: SceneLoadMode.Additive);
        rig.Loader.LoadAsync();
        rig.Host.Step(120);
        Assert.Equal(1, rig.GameLoads());
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void LoaderPerformsOneLoadInItsLifetime()
    {
        var rig = new LoadRig(mode: SceneLoadMode.Additive);
        rig.Loader.LoadAsync();
        rig.Loader.LoadAsync();
        rig.Loader.LoadAsync("Other");
        rig.Host.Step(60);
        // The first load is over by now, so this shows that the loader refuses further loads for
        // good and not just while it is busy.
        rig.Loader.LoadAsync();
        rig.Loader.ReloadScene();
        rig.Host.Step(60);

        Assert.Equal(1, rig.GameLoads());
        Assert.Equal(0, rig.GameLoads("Other"));
        Assert.Equal(1, rig.Events.Count(e => e.StartsWith("start", StringComparison.Ordinal)));
    }

    [Fact]
    public void LoadByNameLeavesTheSettingAndReloadLoadsTheRunningSceneInTheLoadersMode()
    {
        var byName = new LoadRig(mode: SceneLoadMode.Additive);
        byName.Loader.LoadAsync("Other");
        byName.Host.Step(60);
        Assert.Equal(1, byName.GameLoads("Other"));
        // The name passed to the call is used for that load alone and does not overwrite the
        // configured one.
        Assert.Equal("Game", Fields.Get<string>(byName.Loader, "sceneName"));

        var reload = new LoadRig(mode: SceneLoadMode.Additive);
        reload.Loader.ReloadScene();
        reload.Host.Step(60);
        // The original "Menu" plus the copy loaded beside it; a single-mode reload would leave
        // one.
        Assert.Equal(2, reload.GameLoads("Menu"));
    }

    [Fact]
    public void UnknownSceneIsLoggedByTheSceneManagerAndLeavesTheLoaderFree()
    {
        var rig = new LoadRig();
        rig.Loader.LoadAsync("Nowhere");
        // A load that could not begin must not use up the loader's one load, or the call below
        // would be refused.
        Assert.False(rig.Loader.HasStarted);
        Assert.Contains(rig.Host.LogRecorder.Errors, e => e.Message.Contains("Nowhere", StringComparison.Ordinal));

        rig.Loader.LoadAsync();
        rig.Host.StepUntil(() => rig.Active == "Game", 120);
        Assert.Equal("Game", rig.Active);
    }
}
