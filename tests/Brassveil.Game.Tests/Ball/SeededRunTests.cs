using System.Text.Json;
using Brassveil.Autoplay;

namespace Brassveil.Game.Tests.Ball;

/// <summary>
/// Tests run worlds side by side, and a thread of the pool runs one world after another: a seed
/// must play the same games either way, or the tuning's figures change from run to run.
/// </summary>
public sealed class SeededRunTests
{
    [Fact]
    public void A_seed_plays_the_same_games_after_another_world_ran_on_its_thread()
    {
        var content = new GameContent();
        string root = Path.Combine(Path.GetTempPath(), "brassveil-seeded-" + Guid.NewGuid().ToString("N"));
        try
        {
            var alone = OnFreshThread(() => AutoplayRun.Play(content, AutoplayPlayer.Bot, 2, 60 * 120, Path.Combine(root, "alone")));

            // The world before stops mid-game, its score still pending for the menu.
            var after = OnFreshThread(() =>
            {
                AutoplayRun.Play(content, AutoplayPlayer.Bot, 1, 60 * 50, Path.Combine(root, "before"));
                return AutoplayRun.Play(content, AutoplayPlayer.Bot, 2, 60 * 120, Path.Combine(root, "after"));
            });

            Assert.NotEmpty(alone);
            Assert.Equal(JsonSerializer.Serialize(alone), JsonSerializer.Serialize(after));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static IReadOnlyList<GameRecord> OnFreshThread(Func<IReadOnlyList<GameRecord>> run)
    {
        IReadOnlyList<GameRecord>? games = null;
        var thread = new Thread(() => games = run());
        thread.Start();
        thread.Join();
        return games!;
    }
}
