namespace Brassveil.Runtime;

/// <summary>Where a frame's unscaled length comes from: a fixed step in tests and headless runs, the wall clock on the desktop.</summary>
public interface IFrameTimer
{
    /// <summary>Unscaled seconds since the previous frame.</summary>
    float NextFrameSeconds();
}

/// <summary>Every frame lasts exactly the same time, so tests can assert timings to the frame.</summary>
public sealed class FixedFrameTimer(float seconds = 1f / 60f) : IFrameTimer
{
    public float Seconds { get; } = seconds;

    public float NextFrameSeconds() => Seconds;
}
