namespace Brassveil.Runtime;

/// <summary>
/// What a routine yields between its steps. <c>yield return null</c> waits for the next frame;
/// <see cref="Seconds"/> waits game time; a <see cref="Routine"/>, a nested routine body
/// (<see cref="System.Collections.IEnumerator"/>, run as a routine of the same owner) or an
/// <see cref="IAsyncOperation"/> waits until it ends; a <see cref="WaitWhile"/> waits while its flag is set.
/// </summary>
public abstract class Wait
{
    /// <summary>Resume after the frame has rendered (screen capture happens there).</summary>
    public static readonly Wait EndOfFrame = new Marker();

    /// <summary>Resume right after the next physics step.</summary>
    public static readonly Wait PhysicsStep = new Marker();

    /// <summary>Resume on the next frame.</summary>
    public static readonly Wait NextFrame = new Marker();

    /// <summary>
    /// Resume on the first frame at which this much game time has passed; 0 or less resumes next frame.
    /// The wait is immutable and shared by every caller asking for the same length, so it may be kept
    /// and yielded again and again; asking again for a recent length allocates nothing.
    /// </summary>
    public static WaitSeconds Seconds(float seconds) => WaitSeconds.Shared(seconds);

    private sealed class Marker : Wait
    {
    }
}

/// <summary>An immutable wait of game seconds.</summary>
public sealed class WaitSeconds : Wait
{
    // Direct-mapped by the length's bits: a handful of fixed lengths each keep their slot, and a
    // length drawn at random takes one over. A wait that loses its slot stays valid for whoever holds it.
    private const int SharedSlots = 256;

    [ThreadStatic]
    private static WaitSeconds?[]? shared;

    public WaitSeconds(float seconds) => Duration = seconds;

    public float Duration { get; }

    internal static WaitSeconds Shared(float seconds)
    {
        shared ??= new WaitSeconds?[SharedSlots];
        uint bits = BitConverter.SingleToUInt32Bits(seconds);
        int slot = (int)((bits ^ (bits >> 11) ^ (bits >> 19)) & (SharedSlots - 1));
        var w = shared[slot];
        if (w is null || BitConverter.SingleToUInt32Bits(w.Duration) != bits)
        {
            w = new WaitSeconds(seconds);
            shared[slot] = w;
        }

        return w;
    }
}

/// <summary>
/// A wait of game seconds that one routine body keeps and sets before each yield, for lengths that
/// change every time (drawn at random, shrinking): the length is read when the wait is yielded.
/// </summary>
public sealed class KeptWait : Wait
{
    public float Duration { get; private set; }

    /// <summary>Sets the length and returns this wait, to be yielded at once.</summary>
    public KeptWait For(float seconds)
    {
        Duration = seconds;
        return this;
    }
}

/// <summary>
/// A wait that lasts while one flag of an array stays set, tested once a frame at the routine's
/// turn from the next frame on, without resuming the routine: it is what
/// <c>while (flags[index]) yield return null;</c> does, for a routine that would otherwise wake every
/// frame only to look at the flag. Kept by the routine body that made it and yielded again and again.
/// </summary>
public sealed class WaitWhile(bool[] flags) : Wait
{
    private readonly bool[] flags = flags ?? throw new ArgumentNullException(nameof(flags));
    private int index;

    internal bool Holds => flags[index];

    /// <summary>Sets which flag the wait watches and returns this wait, to be yielded at once; the flag is read each frame of the wait.</summary>
    public WaitWhile Set(int flag)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(flag);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(flag, flags.Length);
        index = flag;
        return this;
    }
}

/// <summary>Something that finishes in the background (a scene load, a web request). A routine that yields it resumes once it is done.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
