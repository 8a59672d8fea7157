using System.Diagnostics;

namespace Brassveil.Services;

/// <summary>
/// Where the network thread's time goes, logged every ten seconds: handling what the sockets
/// received (the relay's checks and stamps, rooms, sign-ins) and waiting. The sockets' own threads
/// receive, acknowledge and send; their time shows in the process's CPU, not here.
/// </summary>
internal sealed class LoopLoad(ServiceLog log, Stopwatch clock)
{
    private static readonly long Period = Stopwatch.Frequency * 10;

    private long handleTicks;
    private long idleTicks;
    private long passes;
    private long relayedAtStart;
    private long periodStart = clock.ElapsedTicks;

    public void Add(long handle, long idle, long relayed, int peers)
    {
        handleTicks += handle;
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
            ("handle_percent", Share(handleTicks)),
            ("idle_percent", Share(idleTicks)));
        handleTicks = idleTicks = passes = 0;
        relayedAtStart = relayed;
        periodStart = now;
    }
}
