using Brassveil.Game.Arena;
using Brassveil.Runtime;

namespace Brassveil.Autoplay;

/// <summary>
/// Follows the local ball from game to game and records each one: its length in game seconds,
/// its bounces by kind, its final score and the face of the bounds it left by. A game still in
/// play when the run ends is recorded with the exit "in_play".
/// </summary>
public sealed class GameRecorder : IFrameSystem
{
    private readonly List<PlayerClock> balls = [];
    private readonly List<GameRecord> games = [];
    private readonly Dictionary<BounceType, int> bounces = [];
    private PlayerClock? ball;
    private PlayerClock? finished;
    private double startedAt;
    private double lastBounceAt;
    private double longestWithoutBounce;
    private World? world;

    public IReadOnlyList<GameRecord> Games => games;

    public void Run(World world, FramePhase phase)
    {
        if (phase != FramePhase.Render)
        {
            return;
        }

        this.world = world;
        PlayerClock? current = null;
        foreach (var b in world.FindAll(balls))
        {
            if (b.IsLocal)
            {
                current = b;
                break;
            }
        }

        balls.Clear();
        if (current == finished)
        {
            return;
        }

        if (current != ball)
        {
            Finish("in_play");
            Start(current, world.Clock.TimeExact);
        }

        if (ball is null)
        {
            return;
        }

        double now = world.Clock.TimeExact;
        if (ball.IsLost)
        {
            Finish(ExitOf(ball));
            return;
        }

        longestWithoutBounce = Math.Max(longestWithoutBounce, now - lastBounceAt);
    }

    /// <summary>Closes the game in play, at the end of a run.</summary>
    public void Complete() => Finish("in_play");

    private static string ExitOf(PlayerClock lost)
    {
        var bounds = lost.SphereBound;
        var d = lost.Transform.Position - bounds.Center;
        return Math.Abs(d.X) >= Math.Abs(d.Y)
            ? (d.X < 0 ? "left" : "right")
            : (d.Y < 0 ? "bottom" : "top");
    }

    private void Start(PlayerClock? next, double now)
    {
        ball = next;
        bounces.Clear();
        startedAt = now;
        lastBounceAt = now;
        longestWithoutBounce = 0;
        if (ball is not null)
        {
            ball.Bounced += OnBounced;
        }
    }

    private void OnBounced(BounceType kind)
    {
        bounces[kind] = bounces.GetValueOrDefault(kind) + 1;
        if (world is not null)
        {
            lastBounceAt = world.Clock.TimeExact;
        }
    }

    private void Finish(string exit)
    {
        if (ball is null || world is null)
        {
            return;
        }

        ball.Bounced -= OnBounced;
        finished = ball;
        double now = world.Clock.TimeExact;
        longestWithoutBounce = Math.Max(longestWithoutBounce, now - lastBounceAt);
        var byKind = Enum.GetValues<BounceType>().ToDictionary(k => k.ToString(), k => bounces.GetValueOrDefault(k));
        games.Add(new GameRecord(Math.Round(now - startedAt, 3), byKind, bounces.Values.Sum(), ball.Score, exit, Math.Round(longestWithoutBounce, 3)));
        ball = null;
    }
}
