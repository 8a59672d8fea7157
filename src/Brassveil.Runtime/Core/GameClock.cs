namespace Brassveil.Runtime;

/// <summary>
/// The one clock every component reads. Times are seconds; game time is scaled by
/// <see cref="TimeScale"/>, unscaled time is not. Only the host advances it.
/// </summary>
public sealed class GameClock
{
    /// <summary>Seconds of game time per physics step.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>A frame never counts for more than this many unscaled seconds, so a stall does not fast-forward the game.</summary>
    public const float MaxFrameSeconds = 1f / 3f;

    // Kept in double so that an hour of 1/60 s frames does not drift off whole seconds.
    private double time;
    private double unscaledTime;
    private float frameDelta;
    private float timeScale = 1f;

    /// <summary>Seconds of game time since the world started.</summary>
    public float Time => (float)time;

    /// <summary>Game time in double precision, for comparisons that must land on the exact frame.</summary>
    public double TimeExact => time;

    /// <summary>Seconds of game time this frame; reads <see cref="PhysicsStep"/> inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStep : frameDelta;

    /// <summary>Real seconds this frame, capped, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float UnscaledTime => (float)unscaledTime;

    /// <summary>Multiplier from unscaled to game time; 0 freezes game time, waits and fades.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "time scale must be finite and not negative");
    }

    /// <summary>Frames begun since the world started; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    internal void BeginFrame(float unscaledSeconds)
    {
        float step = Math.Clamp(unscaledSeconds, 0f, MaxFrameSeconds);
        FrameCount++;
        UnscaledDeltaTime = step;
        unscaledTime += step;
        frameDelta = step * timeScale;
        time += frameDelta;
    }
}
