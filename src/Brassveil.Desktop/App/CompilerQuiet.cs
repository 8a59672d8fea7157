using System.Diagnostics;
using System.Runtime;

namespace Brassveil.Desktop;

/// <summary>
/// Tells when the runtime has compiled no method for a while, so hot code runs at its optimised
/// tier. A fixed second was not that: a headless run goes on recompiling for several seconds,
/// because every scene load brings code taken for the first time, and each first time makes the
/// runtime wait again before it recompiles what is hot.
/// </summary>
public sealed class CompilerQuiet(TimeSpan quietFor)
{
    private long count = -1;
    private long changed;

    /// <summary>Whether no method was compiled in the last <c>quietFor</c>; each call reads the count and the clock.</summary>
    public bool IsQuiet()
    {
        long now = Stopwatch.GetTimestamp();
        long compiled = JitInfo.GetCompiledMethodCount();
        if (compiled != count)
        {
            count = compiled;
            changed = now;
            return false;
        }

        return Stopwatch.GetElapsedTime(changed, now) >= quietFor;
    }
}
