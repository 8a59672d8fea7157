using Brassveil.Services.Protocol;

namespace Brassveil.Services.Tests.Network;

/// <summary>
/// The server's default match-message limit against arrival patterns: what an honest game on a
/// bad link delivers passes, a flood does not. Each pattern is the arrival times of one player's
/// match messages, as the relay counts them.
/// </summary>
public sealed class MatchRateTests
{
    /// <summary>Ten positions a second, as the game sends them, over <paramref name="seconds"/>.</summary>
    private static IEnumerable<double> Positions(double seconds) => Every(0.1, 0, seconds);

    private static IEnumerable<double> Every(double step, double from, double to)
    {
        for (double t = from; t < to; t += step)
        {
            yield return t;
        }
    }

    /// <summary><paramref name="count"/> messages within a few milliseconds of <paramref name="at"/>.</summary>
    private static IEnumerable<double> AtOnce(int count, double at) => Enumerable.Range(0, count).Select(i => at + (i * 0.00005));

    public static TheoryData<string, double[], bool> Patterns => new()
    {
        // A rattle of bounces at a hundred a second for four seconds, held back behind a lost
        // datagram, then released together, the positions arriving on time (seen on a lossy link).
        { "a reliable backlog after a loss", [.. Positions(10).Concat(AtOnce(400, 5)).Order()], true },

        // The busiest honest rate, two a frame, and a sender that stalls four seconds and then sends its queue.
        { "a stalled sender's queue", [.. Every(1 / 120.0, 0, 3).Concat(AtOnce(480, 7)).Concat(Every(1 / 120.0, 7, 10))], true },
        { "a flood", [.. AtOnce(1000, 1)], false },
        { "four times the busiest rate, kept up", [.. Every(1 / 500.0, 0, 20)], false },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void The_default_limit_lets_a_delayed_backlog_through_and_cuts_a_flood(string what, double[] arrivals, bool passes)
    {
        var options = new ServerOptions();
        var limit = new RateLimit(options.MatchMessagesPerSecond, options.MatchMessageBurst);
        int refusedAt = Array.FindIndex(arrivals, t => !limit.TryTake(t));
        Assert.True(passes == (refusedAt < 0), $"{what}: {(refusedAt < 0 ? "all passed" : $"refused at {arrivals[refusedAt]:0.000} s, message {refusedAt}")}");
    }
}
