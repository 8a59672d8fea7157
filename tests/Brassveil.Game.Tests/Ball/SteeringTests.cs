using System.Numerics;
using Brassveil.Autoplay;
using Brassveil.Game.Arena;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Ball;

/// <summary>The game scene's tuning: steering answers at once, and steering well is worth it.</summary>
public sealed class SteeringTests
{
    [Fact]
    public void AReversedSteerTurnsTheBallAroundWithinTwoFrames()
    {
        var host = GameScene.Open();
        var body = host.World.FindOne<PlayerClock>()!.GetComponent<PhysicsBody>()!;

        // Still falling toward the first platform: drifting right, the player steers left.
        body.Velocity = new Vector3(0.15f, body.Velocity.Y, 0f);
        host.SetAxis("Horizontal", -1f);
        host.Step(2);
        Assert.True(body.Velocity.X < 0f, $"still drifting right after two frames: {body.Velocity.X:0.000}");
    }

    /// <summary>Three minutes of play per seed, the same for both players.</summary>
    private const int Frames = 60 * 180;

    [Fact]
    public void TheBotsGamesScoreThreeTimesAnIdlePlayersAndLastLongEnough()
    {
        var content = new GameContent();
        var seeds = Enumerable.Range(1, 20).ToArray();
        var bot = new IReadOnlyList<GameRecord>[seeds.Length];
        var idle = new IReadOnlyList<GameRecord>[seeds.Length];
        string root = Path.Combine(Path.GetTempPath(), "brassveil-steering-" + Guid.NewGuid().ToString("N"));
        try
        {
            Parallel.For(0, seeds.Length, i =>
            {
                bot[i] = AutoplayRun.Play(content, AutoplayPlayer.Bot, seeds[i], Frames, Path.Combine(root, $"bot{i}"));
                idle[i] = AutoplayRun.Play(content, AutoplayPlayer.Idle, seeds[i], Frames, Path.Combine(root, $"idle{i}"));
            });
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        // Games over, from every seed's run; the one cut short by the end of the run is left out.
        var botGames = bot.SelectMany(g => g).Where(g => g.Exit != "in_play").ToList();
        var idleGames = idle.SelectMany(g => g).Where(g => g.Exit != "in_play").ToList();
        double botScore = AutoplayRun.Median(botGames.Select(g => (double)g.Score));
        double idleScore = AutoplayRun.Median(idleGames.Select(g => (double)g.Score));
        Assert.True(botScore >= 3 * idleScore, $"bot {botScore}, idle {idleScore}");
        Assert.InRange(AutoplayRun.Median(botGames.Select(g => g.DurationSeconds)), 30, 120);
        Assert.True(AutoplayRun.Median(botGames.Select(g => (double)g.BounceTotal)) >= 20);
        Assert.All(botGames, g => Assert.True(g.DurationSeconds >= 5, $"a game of {g.DurationSeconds} s"));
    }
}
