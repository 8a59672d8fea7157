/*
 * Runs the game scene in a headless host and checks pausing from the outside, through button
 * presses, window focus and taps at the centre of a button's screen rectangle. Open and Press
 * supply the common start and the input, and the tests then read the overlay's objects, the
 * clock's time scale and the log. The menu test works on a ShippedGame with a saved profile
 * instead, as it also reads the pending reward and the stored bounce count.
 */
using Brassveil.Game.Arena;
using Brassveil.Game.Tests.Display;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Arena;

/// <summary>The pause overlay of the game scene: what stands still, what brings the game back.</summary>
public sealed class PauseMenuTests
{
    /// <summary>
    /// Steps 1.5 s of play before handing the host over, so the callers pause a game already under
    /// way and not its first frame.
    /// </summary>
    private static HeadlessHost Open()
    {
        var host = GameScene.Open();
        host.StepSeconds(1.5f);
        return host;
    }

    /// <summary>
    /// Holds the button for one frame and lets it go for the next. Without the second step the
    /// button would stay down, and a later call would not count as a new press.
    /// </summary>
    private static void Press(HeadlessHost host, string button)
    {
        host.SetButton(button, true);
        host.Step();
        host.SetButton(button, false);
        host.Step();
    }

    [Fact]
    public void ThePauseButtonStopsGameTimeAndSoundUntilItIsPressedAgain()
    {
        var host = Open();
        var ball = host.World.FindOne<PlayerClock>()!;
        var overlay = host.World.Scenes.ActiveScene!.Find("Pause/Content")!;

        Press(host, "Pause");
        // Press has already stepped two frames, so both values are taken with the pause in force
        // and must stay exactly equal through the next 2 s.
        var frozenAt = ball.Transform.Position;
        float time = host.World.Clock.Time;
        host.StepSeconds(2f);

        Assert.True(overlay.ActiveSelf);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        Assert.True(host.World.AudioListener.Paused);
        Assert.Equal(time, host.World.Clock.Time);
        Assert.Equal(frozenAt, ball.Transform.Position);

        Press(host, "Pause");
        host.StepSeconds(0.5f);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(1f, host.World.Clock.TimeScale);
        Assert.False(host.World.AudioListener.Paused);
        Assert.NotEqual(frozenAt, ball.Transform.Position);
        Assert.Empty(host.LogRecorder.Errors);
    }

    [Fact]
    public void LosingFocusPausesAndTheOverlaysButtonsResumeAndQuit()
    {
        var host = Open();
        var scene = host.World.Scenes.ActiveScene!;

        host.Window.IsFocused = false;
        host.Step();
        Assert.True(scene.Find("Pause/Content")!.ActiveSelf);

        // Without a window to resize, the overlay offers no fullscreen.
        Assert.False(scene.Find("Pause/Content/Fullscreen")!.ActiveSelf);

        // Focus coming back must leave the overlay up; resuming takes the tap below.
        host.Window.IsFocused = true;
        host.Step();
        Assert.True(scene.Find("Pause/Content")!.ActiveSelf);
        host.Tap(scene.Find("Pause/Content/Resume")!.GetComponent<UIRect>()!.ScreenBounds.Center);
        Assert.False(scene.Find("Pause/Content")!.ActiveSelf);
        Assert.Equal(1f, host.World.Clock.TimeScale);

        // Resume has closed the overlay, so it is opened again before Quit can be tapped.
        Press(host, "Pause");
        host.Tap(scene.Find("Pause/Content/Quit")!.GetComponent<UIRect>()!.ScreenBounds.Center);
        Assert.True(host.World.QuitRequested);
    }

    [Fact]
    public void TheOverlaysMenuButtonLeavesTheGameForTheMenuWithNothingBanked()
    {
        // Past the tutorial, so that the ball is in play and not held for the first hint.
        using var game = new ShippedGame("""{"tutorial":true,"bounceCount":100}""");
        game.Open("Game");
        var host = game.Host;
        host.StepSeconds(1.5f);
        var scene = host.World.Scenes.ActiveScene!;
        var ball = host.World.FindOne<PlayerClock>()!;
        var loading = scene.Find("Canvas/Loading")!.GetComponent<CanvasGroup>()!;
        // Something must be pending here, or the zero after the tap would prove nothing.
        Assert.True(Globals.PendingBounceReward > 0);

        Press(host, "Pause");
        host.Tap(scene.Find("Pause/Content/Menu")!.GetComponent<UIRect>()!.ScreenBounds.Center);
        Assert.Equal(0, Globals.PendingBounceReward);
        Assert.Equal(1f, host.World.Clock.TimeScale);

        // On the way out the game goes on behind the loading view, but the ball stands where it
        // was, so it cannot be lost and bank its score, and the pause cannot hold the fade.
        var stoppedAt = ball.Transform.Position;
        Press(host, "Pause");
        Assert.False(scene.Find("Pause")!.ActiveInHierarchy);
        Assert.Equal(1f, host.World.Clock.TimeScale);
        bool loadingShown = false;
        // The condition doubles as a running check. It ends the wait once Menu is active, and
        // until then notes whether the loading view was ever fully opaque and asserts that the
        // ball has not moved. The scene name is tested first, so the game's objects are not read
        // after the menu has replaced them.
        Assert.True(host.StepUntil(
            () =>
            {
                if (host.World.Scenes.ActiveSceneName == "Menu")
                {
                    return true;
                }

                loadingShown |= loading.SceneObject.ActiveSelf && loading.Alpha >= 1f;
                Assert.Equal(stoppedAt, ball.Transform.Position);
                return false;
            },
            600));
        Assert.True(loadingShown, "the menu came in before the loading view had faded in");
        Assert.Equal(0, Globals.PendingBounceReward);
        // The profile began with 100 bounces, and the abandoned score must not be added to them.
        Assert.Equal(100, game.User.BounceCount);
        Assert.Empty(host.LogRecorder.Errors);
    }
}
