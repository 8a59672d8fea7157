/*
 * Drives the shipped scenes through a headless host, with clicks, key presses and stepped time,
 * and reads the outcome from the scene objects. Open builds a fresh host and loads the scene, and
 * the other helpers find objects by path, so renaming an object in a scene file breaks these
 * tests. Time advances only when a test steps the host, at 60 frames a second, so waits are chosen
 * to outlast fades of 0.3 s. Several tests end by requiring an empty error log, which catches
 * faults that leave the screen looking right.
 */
using System.Numerics;
using Brassveil.Game.Arena;
using Brassveil.Game.Screens;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Screens;

/// <summary>The shipped menu and game scenes: views, back links, loading behind the loading view, game over and back.</summary>
public sealed class AppFlowTests
{
    private static HeadlessHost Open(string scene, RuntimePlatform platform = RuntimePlatform.Headless)
    {
        // A new path for each host keeps data saved under it from reaching another test.
        var data = Path.Combine(Path.GetTempPath(), "brassveil-flow-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(1, GameInfo.DataFolder, new PlatformInfo { Platform = platform, PersistentDataPath = data });
        SceneDataLoader.Install(host.World, GameInfo.AssetsFolder, typeof(GameInfo).Assembly);

        // A score another test left pending on this thread would play as coins in the menu.
        Globals.SetBounceReward(0);
        host.World.Scenes.LoadNow(scene);
        host.Step();
        return host;
    }

    private static SceneObject Find(HeadlessHost host, string path) => host.World.Scenes.ActiveScene!.Find(path) ?? throw new InvalidOperationException($"no {path}");

    private static void Click(HeadlessHost host, string path) => Find(host, path).GetComponent<Button>()!.Click();

    /// <summary>
    /// The button is down for exactly one frame. The release is set without a step, so the host
    /// takes it in on the caller's next step.
    /// </summary>
    private static void Press(HeadlessHost host, string button)
    {
        host.SetButton(button, true);
        host.Step();
        host.SetButton(button, false);
    }

    /// <summary>
    /// Being active is not enough: a view in the middle of a fade is active with an alpha below 1
    /// and does not count as shown. The object must carry a CanvasGroup.
    /// </summary>
    private static bool Shown(HeadlessHost host, string path)
    {
        var o = Find(host, path);
        return o.ActiveSelf && o.GetComponent<CanvasGroup>()!.Alpha >= 1f;
    }

    [Fact]
    public void BackKeyFollowsEachViewsBackLinkAndStopsAtTheMainView()
    {
        var host = Open("Menu");
        host.StepSeconds(0.5f);
        Assert.True(Shown(host, "Canvas/Main"));

        Click(host, "Canvas/Main/Settings");
        // A change hides the old view for 0.3 s and then shows the new one for 0.3 s, so 0.7 s
        // leaves a margin of 0.1 s.
        host.StepSeconds(0.7f);
        Assert.True(Shown(host, "Canvas/Settings"));
        Assert.False(Find(host, "Canvas/Main").ActiveSelf);

        Press(host, "Cancel");
        host.StepSeconds(0.7f);
        Assert.True(Shown(host, "Canvas/Main"));
        Assert.False(Find(host, "Canvas/Settings").ActiveSelf);

        // The main view has no back link: the key changes nothing.
        Press(host, "Cancel");
        host.StepSeconds(0.7f);
        Assert.True(Shown(host, "Canvas/Main"));
        Assert.Empty(host.LogRecorder.Errors);
    }

    [Fact]
    public void SettingsSwitchTheProfilesSoundAndSayHowItStands()
    {
        var host = Open("Menu");
        host.StepSeconds(0.5f);
        Click(host, "Canvas/Main/Settings");
        host.StepSeconds(0.7f);
        var state = Find(host, "Canvas/Settings/Sound/State").GetComponent<Text>()!;
        var user = host.World.Assets.Load<Brassveil.Game.Profile.User>("User")!;
        // The expected word is worked out from the profile, not fixed, so the test holds whichever
        // way the sound setting starts.
        Assert.Equal(user.MuteSound ? "Off" : "On", state.Content);

        bool before = user.MuteSound;
        Click(host, "Canvas/Settings/Sound");
        // The click takes effect at once: the profile and the label are both read again without a
        // step between.
        Assert.NotEqual(before, user.MuteSound);
        Assert.Equal(user.MuteSound ? "Off" : "On", state.Content);

        // Headless runs have no window to make fullscreen: the entry is not offered.
        Assert.False(Find(host, "Canvas/Settings/Fullscreen").ActiveSelf);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxDesktop, true)]
    [InlineData(RuntimePlatform.Android, false)]
    public void QuitIsOfferedOnDesktopsOnly(RuntimePlatform platform, bool offered)
    {
        var host = Open("Menu", platform);
        host.StepSeconds(0.5f);
        Assert.Equal(offered, Find(host, "Canvas/Main/Quit").ActiveSelf);
    }

    [Fact]
    public void PlayLoadsTheGameBehindTheLoadingViewAndASecondPressStartsNothing()
    {
        var host = Open("Menu");
        host.StepSeconds(0.5f);
        var play = Find(host, "Canvas/Main/Play").GetComponent<Button>()!;

        // The game comes in only once the loading view is fully shown: hide 0.3 s, then show 0.3 s.
        var fills = LoadingWay.Take(host, () =>
        {
            play.Click();
            play.Click();
            // The first click already turns the button off, so the second finds it not
            // interactable. That a single "Game" scene is loaded at the end shows that only one
            // load ran.
            Assert.False(play.IsInteractable);
        }, "Game", fadeFrames: 36);

        // More than three different fill values show that the bar moved along with the load
        // instead of jumping from empty to full.
        Assert.True(fills.Distinct().Count() > 3, $"the bar filled in steps {string.Join(", ", fills.Distinct())}");
        Assert.Single(host.World.Scenes.Loaded, s => s.Name == "Game");
        Assert.Empty(host.LogRecorder.Errors);
    }

    [Fact]
    public void LostGameEndsOnTheGameOverViewWithTheFinalScoreAndPlayAgainReloadsIt()
    {
        var host = Open("Game");
        var ball = host.World.FindOne<PlayerClock>()!;
        host.StepSeconds(3f);
        // Puts the ball below the arena by hand, so that the next step counts it as lost without
        // having to play a game.
        ball.Transform.Position = new Vector3(0f, -3f, 0f);
        host.Step();
        Assert.True(ball.IsLost);
        Assert.True(Find(host, "Canvas/Score").ActiveSelf);

        // The game-over view waits before it appears: it is still off 0.9 s after the loss and
        // fully shown by 1.4 s, its fade included.
        host.StepSeconds(0.9f);
        Assert.False(Find(host, "Canvas/GameOver").ActiveSelf);
        host.StepSeconds(0.5f);
        Assert.True(Shown(host, "Canvas/GameOver"));
        Assert.False(Find(host, "Canvas/Score").ActiveSelf);
        Assert.Equal(Find(host, "Canvas/Score").GetComponent<Text>()!.Content, Find(host, "Canvas/GameOver/FinalScore").GetComponent<Text>()!.Content);

        // Enter plays again, as the button does; the row dims and a second press starts nothing.
        Press(host, "Submit");
        // The Menu click comes after Submit has already chosen to play again. If it were taken,
        // the active scene further down would be "Menu" and not "Game".
        Click(host, "Canvas/GameOver/Buttons/Menu");
        Assert.False(Find(host, "Canvas/GameOver/Buttons/PlayAgain").GetComponent<Button>()!.IsInteractable);
        // The scene is called "Game" before and after the reload, so its name cannot tell when the
        // reload is done. A PlayerClock other than the old one can; the wait is limited to 600
        // frames.
        host.StepUntil(() => host.World.FindOne<PlayerClock>() is { } next && next != ball, 600);
        Assert.Equal("Game", host.World.Scenes.ActiveSceneName);
        Assert.False(host.World.FindOne<PlayerClock>()!.IsLost);
        // Reloading must not leave the earlier scene's Globals beside the new one.
        Assert.Single(host.World.FindAll<Globals>());
        Assert.Empty(host.LogRecorder.Errors);
    }

    [Theory]
    [InlineData("Menu", "Menu")]
    [InlineData("PlayAgain", "Game")]
    public void BothGameOverButtonsLeaveBehindTheLoadingView(string button, string next)
    {
        var host = Open("Game");
        host.World.FindOne<PlayerClock>()!.Transform.Position = new Vector3(0f, -3f, 0f);
        // Long enough for the game-over view to be fully shown, so its buttons can be clicked.
        host.StepSeconds(1.5f);

        // The next scene comes in only once the game-over view has faded out (0.3 s) and the
        // loading view in (0.3 s), its bar full.
        LoadingWay.Take(host, () => Click(host, "Canvas/GameOver/Buttons/" + button), next, fadeFrames: 36);
        Assert.Empty(host.LogRecorder.Errors);

        host.StepSeconds(0.5f);
        if (next == "Menu")
        {
            Assert.True(Shown(host, "Canvas/Main"));
            Assert.True(Find(host, "Canvas/Main/Play").GetComponent<Button>()!.IsInteractable);
        }
        else
        {
            Assert.False(host.World.FindOne<PlayerClock>()!.IsLost);
            Assert.False(Find(host, "Canvas/Loading").ActiveSelf);
        }
    }

    [Fact]
    public void GameServiceMessagesPopUp()
    {
        var host = Open("Menu");
        var relay = host.World.FindOne<Brassveil.Game.Online.PlayGameDisplayer>()!;
        // Raising the relay's events directly stands for the game services, so no connection is
        // needed to see the popups.
        relay.onError.Invoke("Ada left the game");
        relay.onNotConnected.Invoke();
        host.StepSeconds(0.4f);
        Assert.Equal("Ada left the game", Find(host, "Canvas/Popups/Message/Label").GetComponent<Text>()!.Content);
        Assert.Equal("You are not connected to the game services", Find(host, "Canvas/Popups/NotConnected/Label").GetComponent<Text>()!.Content);
        Assert.Equal(1f, Find(host, "Canvas/Popups/Message").GetComponent<CanvasGroup>()!.Alpha);
        // By now 3.4 s have passed since the request, enough for the message to run its whole
        // cycle and fade back to 0.
        host.StepSeconds(3f);
        Assert.False(Find(host, "Canvas/Popups/Message").GetComponent<Popup>()!.PopupShown);
        Assert.Equal(0f, Find(host, "Canvas/Popups/Message").GetComponent<CanvasGroup>()!.Alpha);
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Settings")]
    [InlineData("GameOver")]
    public void ShownScreensAllocateNothingFrameToFrame(string scene)
    {
        var host = Open(scene);
        // The first second takes in the opening fade and one-time work such as compiling methods
        // on first use, which would otherwise be counted as allocations.
        host.StepSeconds(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(240);
        // The counter covers this thread alone, so the test relies on the host running its frames
        // on the calling thread. One small object in any of the 240 frames fails it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
