using System.Globalization;
using Brassveil.Autoplay;
using Brassveil.Game;

namespace Brassveil.Bench;

/// <summary>
/// What steering is worth in the game scene: the bot and the idle player each play the same
/// frames (three minutes by default) on seeds 1 to 20; prints the median score of each one's
/// finished games, and the bot's median game length, median bounces and shortest game.
/// Options: --seconds S.
/// </summary>
public sealed class SteeringBenchmark : IBenchmark
{
    public string Name => "steering";

    public int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--seconds");
        int seconds = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int s) && s > 0 ? s : 180;
        var content = new GameContent();
        string root = Path.Combine(Path.GetTempPath(), "brassveil-steering-" + Guid.NewGuid().ToString("N"));
        var bot = new IReadOnlyList<GameRecord>[20];
        var idle = new IReadOnlyList<GameRecord>[20];
        try
        {
            Parallel.For(0, 20, i =>
            {
                bot[i] = AutoplayRun.Play(content, AutoplayPlayer.Bot, i + 1, seconds * 60, Path.Combine(root, $"bot{i}"));
                idle[i] = AutoplayRun.Play(content, AutoplayPlayer.Idle, i + 1, seconds * 60, Path.Combine(root, $"idle{i}"));
            });
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        var botGames = bot.SelectMany(g => g).Where(g => g.Exit != "in_play").ToList();
        var idleGames = idle.SelectMany(g => g).Where(g => g.Exit != "in_play").ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bot_games: {botGames.Count}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bot_median_score: {AutoplayRun.Median(botGames.Select(g => (double)g.Score))}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle_games: {idleGames.Count}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle_median_score: {AutoplayRun.Median(idleGames.Select(g => (double)g.Score))}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bot_median_game_s: {AutoplayRun.Median(botGames.Select(g => g.DurationSeconds)):0.0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bot_median_bounces: {AutoplayRun.Median(botGames.Select(g => (double)g.BounceTotal))}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bot_shortest_game_s: {botGames.Min(g => g.DurationSeconds):0.0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle_median_game_s: {AutoplayRun.Median(idleGames.Select(g => g.DurationSeconds)):0.0}"));
        return 0;
    }
}
