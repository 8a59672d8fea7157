using System.Runtime.CompilerServices;
using Brassveil.Game.Arena;
using Brassveil.Runtime;

namespace Brassveil.Autoplay;

/// <summary>
/// Follows the local ball from game to game and records each one: its length in game seconds,
/// its bounces by kind, its final score and the face of the bounds it left by. A game still in
/// play when the run ends is recorded with the exit "in_play". Games are tallied in plain values
/// during play and become records when read, so recording allocates nothing in the frames it
/// watches (until more games than its first room hold).
/// </summary>
public sealed class GameRecorder : IFrameSystem
{
    private const int BounceKinds = (int)BounceType.Player + 1;

    private readonly List<PlayerClock> balls = [];
    private readonly List<Tally> tallies = new(1024);
    private readonly Action<BounceType> onBounced;
    private Counts bounces;
    private PlayerClock? ball;
    private PlayerClock? finished;
    private double startedAt;
    private double lastBounceAt;
    private double longestWithoutBounce;
    private World? world;

    public GameRecorder() => onBounced = OnBounced;

    /// <summary>Games recorded so far.</summary>
    public int GameCount => tallies.Count;

    /// <summary>The games recorded so far, as new records.</summary>
    public IReadOnlyList<GameRecord> Games => [.. tallies.Select(ToRecord)];

    public FramePhaseSet Phases => FramePhaseSet.Render;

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

    private static GameRecord ToRecord(Tally t)
    {
        var byKind = new Dictionary<string, int>();
        int total = 0;
        foreach (var kind in Enum.GetValues<BounceType>())
        {
            byKind[kind.ToString()] = t.Bounces[(int)kind];
            total += t.Bounces[(int)kind];
        }

        return new GameRecord(t.DurationSeconds, byKind, total, t.Score, t.Exit, t.LongestWithoutBounceSeconds);
    }

    private void Start(PlayerClock? next, double now)
    {
        ball = next;
        bounces = default;
        startedAt = now;
        lastBounceAt = now;
        longestWithoutBounce = 0;
        if (ball is not null)
        {
            ball.Bounced += onBounced;
        }
    }

    private void OnBounced(BounceType kind)
    {
        if ((int)kind is >= 0 and < BounceKinds)
        {
            bounces[(int)kind]++;
        }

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

        ball.Bounced -= onBounced;
        finished = ball;
        double now = world.Clock.TimeExact;
        longestWithoutBounce = Math.Max(longestWithoutBounce, now - lastBounceAt);
        tallies.Add(new Tally(Math.Round(now - startedAt, 3), bounces, ball.Score, exit, Math.Round(longestWithoutBounce, 3)));
        ball = null;
    }

    [InlineArray(BounceKinds)]
    private struct Counts
    {
        private int first;
    }

    private readonly record struct Tally(double DurationSeconds, Counts Bounces, int Score, string Exit, double LongestWithoutBounceSeconds);
}
