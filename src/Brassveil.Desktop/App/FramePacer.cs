using System.Diagnostics;

namespace Brassveil.Desktop;

/// <summary>
/// Starts frames at the display's rate against absolute deadlines, so small lateness never adds
/// up: it sleeps in one-millisecond naps, polling the system's events after each (input between
/// frames is not lost), then spins out the last stretch, which a nap would overshoot.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Refresh rates outside this range are taken as unknown (virtual displays report 0 or nonsense).</summary>
    public const int LowestRate = 30;

    public const int HighestRate = 360;

    public const int FallbackRate = 60;

    private static readonly long SpinTicks = Stopwatch.Frequency * 2 / 1000;

    private readonly long periodTicks;
    private readonly Action poll;
    private long deadline;

    public FramePacer(int refreshRate, Action poll)
    {
        Rate = refreshRate is >= LowestRate and <= HighestRate ? refreshRate : FallbackRate;
        periodTicks = Stopwatch.Frequency / Rate;
        this.poll = poll;
    }

    /// <summary>Frames per second the pacer keeps.</summary>
    public int Rate { get; }

    /// <summary>Waits until the next frame is due.</summary>
    public void Wait()
    {
        long now = Stopwatch.GetTimestamp();
        deadline = deadline == 0 ? now + periodTicks : deadline + periodTicks;

        // A frame that ran a whole period late starts the count again instead of rushing to catch up.
        if (now - deadline > periodTicks)
        {
            deadline = now;
        }

        while (deadline - Stopwatch.GetTimestamp() > SpinTicks)
        {
            Thread.Sleep(1);
            poll();
        }

        while (Stopwatch.GetTimestamp() < deadline)
        {
            Thread.SpinWait(64);
        }

        poll();
    }
}
