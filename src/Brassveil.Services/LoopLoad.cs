using System.Diagnostics;

namespace Brassveil.Services;

/// <summary>
/// Where the network thread's time goes, logged every ten seconds: receiving and handling packets,
/// LiteNetLib's update of every peer (which also sends what was queued), and waiting.
/// </summary>
internal sealed class LoopLoad(ServiceLog log, Stopwatch clock)
{
    private static readonly long Period = Stopwatch.Frequency * 10;

    private long receiveTicks;
    private long updateTicks;
    private long idleTicks;
    private long passes;
    private long relayedAtStart;
    private long periodStart = clock.ElapsedTicks;

    public void Add(long receive, long update, long idle, long relayed, int peers)
    {
        receiveTicks += receive;
        updateTicks += update;
        idleTicks += idle;
        passes++;
        long now = clock.ElapsedTicks;
        if (now - periodStart < Period)
        {
            return;
        }

        double seconds = (now - periodStart) / (double)Stopwatch.Frequency;
        double Share(long ticks) => Math.Round(ticks * 100.0 / (now - periodStart), 1);
        log.Info(
            "load",
            ("peers", peers),
            ("relayed_per_second", Math.Round((relayed - relayedAtStart) / seconds)),
            ("passes_per_second", Math.Round(passes / seconds)),
            ("receive_percent", Share(receiveTicks)),
            ("update_percent", Share(updateTicks)),
            ("idle_percent", Share(idleTicks)));
        receiveTicks = updateTicks = idleTicks = passes = 0;
        relayedAtStart = relayed;
        periodStart = now;
    }
}
