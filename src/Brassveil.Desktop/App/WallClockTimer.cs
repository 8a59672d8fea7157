using System.Diagnostics;
using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>Frame lengths from the real clock; the first frame counts as one 60th of a second.</summary>
internal sealed class WallClockTimer : IFrameTimer
{
    private long last;

    public float NextFrameSeconds()
    {
        long now = Stopwatch.GetTimestamp();
        float seconds = last == 0 ? 1f / 60f : (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
        last = now;
        return seconds;
    }
}
