/*
 * Runs the real game headless with the bot playing, then judges the run by its statistics file,
 * the scenes it passed through or the state of the rating prompt. Each run gets a fresh data
 * folder and a set seed. DesktopHost.Run blocks until the frame budget is spent, so the statistics
 * are read only after it returns, while the AfterFrame callback watches the world as the run goes
 * on.
 */
using System.Text.Json;
using Brassveil.Autoplay;
using Brassveil.Game;

namespace Brassveil.Desktop.Tests;

public sealed class AutoplayRunTests
{
    [Fact]
    public void TheBotPlaysWholeGamesAndTheStatisticsRecordEachOne()
    {
        using var temp = new TempFolder();
        // The budget counts frames, not seconds: 60 * 240 is 14,400 frames, or 240 s of game time
        // at 60 frames a second.
        var options = new HostOptions { Headless = true, Autoplay = AutoplayPlayer.Bot, Frames = 60 * 240, Seed = 4, Stats = temp.File("stats.json"), DataDirectory = temp.File("data") };

        Assert.Equal(0, new DesktopHost(options, new GameContent()).Run());

        using var json = JsonDocument.Parse(File.ReadAllText(temp.File("stats.json")));
        var games = json.RootElement.GetProperty("games").EnumerateArray().ToList();
        Assert.True(games.Count >= 2, $"only {games.Count} games in 240 s");
        // The frame budget cuts the last game short, so it is set apart: it must report "in_play",
        // while each earlier one names the side where it ended.
        var finished = games.Take(games.Count - 1).ToList();
        Assert.All(finished, g => Assert.Contains(g.GetProperty("exit").GetString(), new[] { "bottom", "top", "left", "right" }));
        Assert.Equal("in_play", games[^1].GetProperty("exit").GetString());
        foreach (var g in games)
        {
            // The bounces are kept both by kind and as a total; adding up the kinds catches a
            // bounce that reached one count and not the other.
            int byKind = g.GetProperty("bounces").EnumerateObject().Sum(k => k.Value.GetInt32());
            Assert.Equal(g.GetProperty("bounce_total").GetInt32(), byKind);
        }

        double total = games.Sum(g => g.GetProperty("duration_s").GetDouble());
        // The games cannot last longer than the 240 s run; the lower bound leaves up to 40 s for
        // the time spent outside play.
        Assert.InRange(total, 200, 240);
        // One finished game with real bounces and a score is enough; asking it of each game would
        // fail on a short one.
        Assert.Contains(finished, g => g.GetProperty("bounce_total").GetInt32() > 5 && g.GetProperty("score").GetInt32() > 0);
    }

    [Fact]
    public void TheBotPressesPlayInTheMenuAndComesBackToItFromEachGameOver()
    {
        using var temp = new TempFolder();

        // Long enough for two whole games: the bot's games can last over two minutes, and the
        // first one begins with the tutorial.
        var options = new HostOptions { Headless = true, Autoplay = AutoplayPlayer.Bot, Frames = 60 * 400, Seed = 2, Stats = temp.File("stats.json"), DataDirectory = temp.File("data") };
        var visits = new List<string>();
        var host = new DesktopHost(options, new GameContent())
        {
            AfterFrame = world =>
            {
                string name = world.Scenes.ActiveSceneName;
                // A name is added only when it differs from the last one, so thousands of frames
                // in one scene become a single visit.
                if (visits.Count == 0 || visits[^1] != name)
                {
                    visits.Add(name);
                }
            },
        };

        Assert.Equal(0, host.Run());

        using var json = JsonDocument.Parse(File.ReadAllText(temp.File("stats.json")));
        var games = json.RootElement.GetProperty("games").EnumerateArray().ToList();
        Assert.Equal("Menu", visits[0]);
        Assert.True(games.Count >= 2, $"only {games.Count} games: {string.Join(" > ", visits)}");

        // Menu, game, menu, game...: one record per game played.
        for (int i = 0; i < visits.Count; i++)
        {
            Assert.Equal(i % 2 == 0 ? "Menu" : "Game", visits[i]);
        }

        // A last visit cut off by the frame budget still counts on both sides, since a game in
        // play has a record too.
        Assert.Equal(visits.Count(v => v == "Game"), games.Count);
    }

    [Fact]
    public void TheBotAnswersTheRatingPromptThatCoversPlayAndStillStartsAGame()
    {
        // A player past the rating threshold is asked on about half of the menu's starts; the
        // prompt lies over Play, so a bot that pressed Play through it never left the menu.
        bool prompted = false;
        for (int seed = 1; seed <= 6; seed++)
        {
            using var temp = new TempFolder();
            Directory.CreateDirectory(temp.File("data"));
            // The profile must be on disk before the host runs, because the run takes its player
            // from this data folder.
            File.WriteAllText(temp.File("data/user.json"), """{"totalBounceCount":1000,"bounceCount":1000,"tutorial":true,"firstLaunch":true,"rate":false}""");
            var options = new HostOptions { Headless = true, Autoplay = AutoplayPlayer.Bot, Frames = 60 * 15, Seed = seed, DataDirectory = temp.File("data") };
            bool shown = false;
            bool played = false;
            var host = new DesktopHost(options, new GameContent())
            {
                AfterFrame = world =>
                {
                    var scene = world.Scenes.ActiveScene;
                    // The flag is latched with |= because the prompt may be gone again by the last
                    // frame. In a scene without the Rate object the null-conditional chain gives
                    // null, which compares as false.
                    shown |= scene?.Find("Canvas/Rate")?.GetComponent<Brassveil.Runtime.Animator>()?.CurrentStateName == "Display";
                    played |= scene?.Name == "Game";
                },
            };

            Assert.Equal(0, host.Run());
            // Leaving the menu is required for each seed, whether or not the prompt came up; the
            // message tells which of the two cases failed.
            Assert.True(played, $"seed {seed}: the bot never left the menu (prompt shown: {shown})");
            prompted |= shown;
        }

        // Without this check the test would pass with the prompt never shown. One seed out of the
        // six is enough.
        Assert.True(prompted, "no seed showed the rating prompt, so the case was not tried");
    }
}
