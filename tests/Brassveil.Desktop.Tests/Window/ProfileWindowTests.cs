using System.Globalization;
using System.Text.Json;

namespace Brassveil.Desktop.Tests;

/// <summary>
/// The profile on screen in a real window, on a fixed step: the menu's counter, icon and tutorial
/// offer, the ball in its skin, and "New best!" on the game-over view. Areas are pixels of the
/// 540 x 960 window from the top left.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ProfileWindowTests(XvfbFixture display)
{
    private static readonly (int, int, int, int) MenuIcon = (128, 223, 44, 44);
    private static readonly (int, int, int, int) MenuCounter = (190, 220, 200, 50);
    private static readonly (int, int, int, int) TutorialOffer = (60, 315, 420, 26);
    private static readonly (int, int, int, int) NewBest = (150, 335, 240, 40);
    private static readonly (int, int, int, int) GameOverTitle = (120, 130, 300, 60);

    [WindowFact]
    public void AFirstLaunchMenuShowsTheBouncesTheWornSkinAndTheTutorialOffer()
    {
        using var shot = GameShot.Capture(display, "Menu", 40, """{"tutorial":false}""");
        Assert.True(shot.Count("#FFD27A", MenuCounter) > 300, "no bounce counter");
        Assert.True(shot.Count("#C9A227", MenuIcon) > 300, "the icon is not the default skin");
        Assert.True(shot.Count("#8CFF82", TutorialOffer, tolerance: 40) > 30, "no tutorial offer");
    }

    [WindowFact]
    public void ALaterMenuShowsTheEquippedSkinsIconAndNoTutorialOffer()
    {
        using var shot = GameShot.Capture(display, "Menu", 40, """{"tutorial":true,"currentGeometry":"Starling","geometriesCollection":{"geometriesInventory":[{"name":"Brass","availability":0},{"name":"Starling","availability":0}]}}""");
        Assert.True(shot.Count("#24124A", MenuIcon) > 150, "the icon is not the equipped skin");
        Assert.True(shot.Count("#C9A227", MenuIcon) < 20, "the icon still shows the default skin");
        Assert.True(shot.Count("#8CFF82", TutorialOffer, tolerance: 40) < 5, "the tutorial is offered again");
    }

    [WindowFact]
    public void TheBallWearsTheEquippedSkin()
    {
        using var shot = GameShot.Capture(display, "Game", 20, """{"tutorial":true,"currentGeometry":"Maelstrom","geometriesCollection":{"geometriesInventory":[{"name":"Brass","availability":0},{"name":"Maelstrom","availability":0}]}}""");

        // The ball drops from just below the centre; the swirl's two colours show around it.
        var near = (220, 560, 120, 140);
        Assert.True(shot.Count("#9FE7F5", near) > 40 && shot.Count("#0E5E6F", near) > 40, "the ball does not wear the swirl");
    }

    [WindowTheory]
    [InlineData(0, true)]
    [InlineData(1000, false)]
    public void TheGameOverViewSaysNewBestOnlyForABetterScore(int best, bool newBest)
    {
        string profile = $$"""{"tutorial":true,"highScore":{{best}}}""";
        var (seed, lostAtFrame) = ShortUnsteeredGame(profile);

        // The view comes a second after the loss and fades in over 0.3 s.
        using var shot = GameShot.Capture(display, "Game", lostAtFrame + 120, profile, seed);
        Assert.True(shot.Count("#F4E9D0", GameOverTitle) > 300, "the game-over view is not shown");
        int gold = shot.Count("#FFD27A", NewBest);
        Assert.True(newBest ? gold > 200 : gold < 5, $"{gold} pixels of \"New best!\"");
    }

    /// <summary>
    /// A seed whose game, with nobody steering, scores and is lost within 20 s, and the frame of
    /// the loss: found headless on the same fixed step, so the window run replays that game.
    /// </summary>
    private static (int Seed, int LostAtFrame) ShortUnsteeredGame(string profile)
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            using var temp = new TempFolder();
            Directory.CreateDirectory(temp.File("data"));
            File.WriteAllText(Path.Combine(temp.File("data"), "user.json"), profile);
            var run = HostProcess.Run(
                ["--headless", "--autoplay", "idle", "--scene", "Game", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames", "1200", "--stats", temp.File("stats.json"), "--data-dir", temp.File("data")],
                new Dictionary<string, string?>(),
                TimeSpan.FromSeconds(60));
            Assert.True(run.ExitCode == 0, run.Errors);
            using var stats = JsonDocument.Parse(File.ReadAllText(temp.File("stats.json")));
            var first = stats.RootElement.GetProperty("games")[0];
            if (first.GetProperty("exit").GetString() != "in_play" && first.GetProperty("score").GetInt32() > 0)
            {
                return (seed, (int)Math.Ceiling(first.GetProperty("duration_s").GetDouble() * 60));
            }
        }

        throw new InvalidOperationException("no seed from 1 to 20 gives a short game");
    }
}
