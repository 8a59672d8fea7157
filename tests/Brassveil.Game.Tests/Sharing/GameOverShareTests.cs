/*
 * Plays the shipped game scene to its end and works the share button and share panel by key.
 * OpenGameScene puts a recording screen capture in place of a real one, so a test can see which
 * pictures were taken and where. Moving the ball below the arena ends the game, and 1.5 s later
 * the game-over view is up and its keys work. The waits after a press give the capture and the
 * panel time to finish.
 */
using System.Numerics;
using Brassveil.Game.Arena;
using Brassveil.Game.Sharing;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Sharing;

/// <summary>The shipped game scene: the game-over view's share button captures the screen and opens the share panel with the final score.</summary>
public sealed class GameOverShareTests : IDisposable
{
    /// <summary>
    /// The folder is created here, so Dispose has one to delete even if a test writes nothing into
    /// it.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("brassveil-gameover-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void TheShareKeyOnTheGameOverViewSharesTheFinalScoreWithItsPicture()
    {
        var capture = new ShareRig.FileCapture();
        var host = OpenGameScene(capture);

        // Before the game is over the key does nothing: the button is on the hidden view.
        Press(host, "Share");
        host.StepSeconds(2f);
        Assert.Empty(capture.Paths);

        host.World.FindOne<PlayerClock>()!.Transform.Position = new Vector3(0f, -3f, 0f);
        host.StepSeconds(1.5f);
        string finalScore = host.World.Scenes.ActiveScene!.Find("Canvas/GameOver/FinalScore")!.GetComponent<Text>()!.Content;
        // A score of 0 would make the text check below weak, since an unset score could pass it
        // too.
        Assert.NotEqual("0", finalScore);
        Press(host, "Share");
        host.StepSeconds(1.1f);

        var panel = host.World.FindOne<SharePanel>()!;
        string picture = Assert.Single(capture.Paths);
        // The panel must offer the very file that was captured, and Assert.Single has shown that
        // there was just one.
        Assert.Equal(picture, panel.Current?.PicturePath);
        Assert.Equal($"I bounced {finalScore} times around the Brassveil clock. Can you beat that?", panel.Current?.Text);
        Assert.True(host.World.Scenes.ActiveScene!.Find("SharePanel/Content")!.ActiveSelf);
        Assert.Empty(host.LogRecorder.Errors);
    }

    [Fact]
    public void EscOnTheOpenSharePanelClosesItAndAFinishedGameDoesNotPause()
    {
        var host = OpenGameScene(new ShareRig.FileCapture());
        host.StepSeconds(1f);
        host.World.FindOne<PlayerClock>()!.Transform.Position = new Vector3(0f, -3f, 0f);
        host.StepSeconds(1.5f);
        Press(host, "Share");
        host.StepSeconds(1.1f);
        var content = host.World.Scenes.ActiveScene!.Find("SharePanel/Content")!;
        Assert.True(content.ActiveSelf);

        // Esc is both the back key and the pause key.
        Press(host, "Cancel", "Pause");
        host.StepSeconds(0.5f);
        Assert.False(content.ActiveSelf);
        // The first press was taken by the panel. With the panel closed, this one could reach the
        // pause menu, but the game is over, so time must keep running at scale 1 and no pause line
        // may be logged.
        Press(host, "Cancel", "Pause");
        host.StepSeconds(0.5f);
        Assert.Equal(1f, host.World.Clock.TimeScale);
        Assert.DoesNotContain(host.LogRecorder.Entries, e => e.Message == PauseMenu.PausedLine);
        Assert.Empty(host.LogRecorder.Errors);
    }

    private HeadlessHost OpenGameScene(ShareRig.FileCapture capture)
    {
        var host = new HeadlessHost(1, GameInfo.DataFolder, new PlatformInfo { PersistentDataPath = data });
        // Registered before the scene loads, so that its components find this capture however
        // early they ask for it.
        host.World.SetService<IScreenCapture>(capture);
        SceneDataLoader.Install(host.World, GameInfo.AssetsFolder, typeof(GameInfo).Assembly);
        host.World.Scenes.LoadNow("Game");
        host.Step();
        return host;
    }

    private static void Press(HeadlessHost host, params string[] buttons)
    {
        // All the buttons go down before the one step, so the game sees them in the same frame, as
        // with a key bound to two actions. They are released only after it.
        foreach (string button in buttons)
        {
            host.SetButton(button, true);
        }

        host.Step();
        foreach (string button in buttons)
        {
            host.SetButton(button, false);
        }
    }
}
