namespace Brassveil.Runtime;

/// <summary>
/// What a routine yields between its steps. <c>yield return null</c> waits for the next frame;
/// <see cref="Seconds"/> waits game time; a <see cref="Routine"/>, a nested routine body
/// (<see cref="System.Collections.IEnumerator"/>, run as a routine of the same owner) or an
/// <see cref="IAsyncOperation"/> waits until it ends.
/// </summary>
public abstract class Wait
{
    /// <summary>Resume after the frame has rendered (screen capture happens there).</summary>
    public static readonly Wait EndOfFrame = new Marker();

    /// <summary>Resume right after the next physics step.</summary>
    public static readonly Wait PhysicsStep = new Marker();

    /// <summary>Resume on the next frame.</summary>
    public static readonly Wait NextFrame = new Marker();

    /// <summary>Resume on the first frame at which this much game time has passed; 0 or less resumes next frame.</summary>
    public static WaitSeconds Seconds(float seconds) => WaitSeconds.Rent(seconds);

    private sealed class Marker : Wait
    {
    }
}

/// <summary>A wait of game seconds. Those from <see cref="Wait.Seconds"/> go back to a pool once read, so waiting allocates nothing.</summary>
public sealed class WaitSeconds : Wait
{
    [ThreadStatic]
    private static Stack<WaitSeconds>? pool;

    /// <summary>A wait that may be yielded again and again; it is never pooled.</summary>
    public WaitSeconds(float seconds) => Duration = seconds;

    private WaitSeconds(float seconds, bool pooled)
    {
        Duration = seconds;
        Pooled = pooled;
    }

    public float Duration { get; private set; }

    internal bool Pooled { get; }

    internal static WaitSeconds Rent(float seconds)
    {
        pool ??= new Stack<WaitSeconds>();
        if (pool.TryPop(out var w))
        {
            w.Duration = seconds;
            return w;
        }

        return new WaitSeconds(seconds, pooled: true);
    }

    internal void Return()
    {
        if (Pooled)
        {
            pool ??= new Stack<WaitSeconds>();
            pool.Push(this);
        }
    }
}

/// <summary>Something that finishes in the background (a scene load, a web request). A routine that yields it resumes once it is done.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
