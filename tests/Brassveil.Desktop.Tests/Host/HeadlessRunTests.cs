/*
 * Runs DesktopHost without a window and checks what it leaves behind: the clock, the data folder,
 * the statistics file, the player's profile, the exit code and the active scene. Most runs last a
 * single frame, which is enough for start-up work such as the profile reset and the choice of a
 * scene. The world stays readable through host.World after Run returns. The percentile calculation
 * is tested by itself at the end.
 */
using System.Text.Json;
using Brassveil.Game;

namespace Brassveil.Desktop.Tests;

public sealed class HeadlessRunTests
{
    [Fact]
    public void AHeadlessRunStepsFixedFramesAndWritesItsStatistics()
    {
        using var temp = new TempFolder();
        var options = new HostOptions { Headless = true, Frames = 120, Stats = temp.File("stats.json"), DataDirectory = temp.File("data"), Seed = 3 };
        var host = new DesktopHost(options, new PlaceholderContent());

        Assert.Equal(0, host.Run());
        // 120 fixed frames at 60 a second make exactly 2 s of game time, however long the machine
        // took over them.
        Assert.Equal(2f, host.World!.Clock.Time, 3);
        Assert.Equal(temp.File("data"), host.World.Platform.PersistentDataPath);
        Assert.True(Directory.Exists(temp.File("data")));

        using var json = JsonDocument.Parse(File.ReadAllText(temp.File("stats.json")));
        var root = json.RootElement;
        Assert.Equal(120, root.GetProperty("frames").GetInt32());
        // Real timings differ between machines, so only their order is checked. The render median
        // can be exact, because a headless run draws nothing.
        Assert.True(root.GetProperty("update_ms").GetProperty("p99").GetDouble() >= root.GetProperty("update_ms").GetProperty("median").GetDouble());
        Assert.Equal(0, root.GetProperty("render_ms").GetProperty("median").GetDouble());

        // Start-up, loads and steady play are told apart, and every frame is one of them.
        int startUp = root.GetProperty("start_up").GetProperty("frames").GetInt32();
        Assert.InRange(startUp, FramePhases.WarmUpFrames, 120);
        // A frame counted under two headings would push the sum past 120, and one left out would
        // keep it below.
        Assert.Equal(120, startUp + root.GetProperty("reload").GetProperty("frames").GetInt32() + root.GetProperty("steady_frames").GetInt32());
        Assert.Equal(root.GetProperty("warm_up_frames").GetInt32(), startUp);
    }

    [Fact]
    public void TheProfileResetWritesAFreshProfileBeforeTheRun()
    {
        using var temp = new TempFolder();
        // The old profile differs from a fresh one in each field checked below, so a reset that
        // did nothing could not pass.
        File.WriteAllText(temp.File("user.json"), """{"highScore":77,"bounceCount":4000,"currentGeometry":"Comet"}""");
        var host = new DesktopHost(new HostOptions { Headless = true, Frames = 1, DataDirectory = temp.Path, ResetProfile = true }, new GameContent());

        Assert.Equal(0, host.Run());

        string profile = File.ReadAllText(temp.File("user.json"));
        // The raw text is matched, so the order of the fields matters. The closing comma pins the
        // whole number: without it, 1000 would pass for 100. A fresh profile starts with 100 in
        // bounceCount, not zero.
        Assert.Contains("\"highScore\":0,\"totalBounceCount\":0,\"bounceCount\":100,", profile, StringComparison.Ordinal);
        Assert.Contains("\"currentGeometry\":\"\",", profile, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnknownSceneNamesTheGamesScenesButNotItsTestCards()
    {
        using var temp = new TempFolder();
        var host = new DesktopHost(new HostOptions { Headless = true, Frames = 1, Scene = "Nowhere", DataDirectory = temp.Path }, new GameContent(PlaceholderScene.TestCard));
        var errors = new StringWriter();
        // Console.Error is shared by the whole process, so the old writer is kept and put back
        // even if the run throws.
        var previous = Console.Error;
        Console.SetError(errors);
        try
        {
            Assert.Equal(DesktopApp.BadArguments, host.Run());
        }
        finally
        {
            Console.SetError(previous);
        }

        // The expected names come from the game's own build list, so adding a scene needs no
        // change here. Since the whole message must match, a test card in the list would fail the
        // test.
        string scenes = string.Join(", ", JsonSerializer.Deserialize<string[]>(File.ReadAllText(Path.Combine(GameInfo.ScenesFolder, "build.json")))!);
        Assert.Equal($"There is no scene called 'Nowhere'. The scenes are: {scenes}.", errors.ToString().Trim());
    }

    [Theory]
    [InlineData("game", "Game")]
    [InlineData("ARENA", "Arena")]
    [InlineData("placeholder", PlaceholderScene.Name)]
    public void SceneNamesIgnoreLetterCaseAndTestCardsOpenByName(string asked, string opened)
    {
        using var temp = new TempFolder();
        var content = new GameContent(PlaceholderScene.TestCard);
        var host = new DesktopHost(new HostOptions { Headless = true, Frames = 1, Scene = asked, DataDirectory = temp.Path }, content);

        Assert.Equal(0, host.Run());
        Assert.Equal(opened, host.World!.Scenes.ActiveSceneName);
        // The test card is outside the build list and so has index -1, yet the last row opens it
        // by name.
        Assert.Equal(-1, host.World.Scenes.BuildIndexOf(PlaceholderScene.Name));
    }

    /// <summary>
    /// Nearest rank sorts the samples and rounds the rank up: 0.5 of 5 samples is 2.5, so the
    /// third, 3; 0.99 of 5 is 4.95, so the fifth, 5. With no samples the result is 0, not an error.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5, 1, 3, 2, 4 }, 0.5, 3)]
    [InlineData(new double[] { 5, 1, 3, 2, 4 }, 0.99, 5)]
    [InlineData(new double[] { 7 }, 0.99, 7)]
    [InlineData(new double[] { }, 0.5, 0)]
    public void PercentilesUseTheNearestRank(double[] samples, double share, double expected) =>
        Assert.Equal(expected, FrameStats.Percentile(samples, share));
}
