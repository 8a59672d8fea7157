using System.Collections;

namespace Brassveil.Runtime;

/// <summary>
/// Moves a value over game time. From the frame it starts in, and then once each frame while now is
/// before the end, the setter gets <c>easing(t)</c> with t = (now − start) / duration; then
/// <c>onEnd</c> runs. The time test comes before the division, so a length of 0 or less only ends.
/// A tween is kept and played again: a restart reuses its routine and allocates nothing.
/// </summary>
public sealed class Tween : IEnumerator
{
    private readonly Component owner;
    private readonly Func<float, float> easing;
    private readonly Action<float> setter;
    private readonly Action? onEnd;
    private Routine? routine;
    private float duration;
    private double start;
    private double end;
    private bool started;

    public Tween(Component owner, Func<float, float> easing, Action<float> setter, Action? onEnd = null)
    {
        this.owner = owner;
        this.easing = easing;
        this.setter = setter;
        this.onEnd = onEnd;
    }

    public bool IsPlaying => routine is { IsRunning: true } && ReferenceEquals(routine.Body, this);

    object? IEnumerator.Current => null;

    /// <summary>Stops a run under way and starts over for <paramref name="seconds"/> of game time.</summary>
    /// <returns>The running routine (to wait for or stop), or null once the tween has already ended.</returns>
    public Routine? Play(float seconds)
    {
        Stop();
        duration = seconds;
        started = false;
        routine = owner.World.Routines.Start(owner, this, routine);
        return routine is { IsRunning: true } && ReferenceEquals(routine.Body, this) ? routine : null;
    }

    /// <summary>Stops where it stands; the end callback does not run.</summary>
    public void Stop()
    {
        if (IsPlaying)
        {
            owner.World.Routines.Stop(routine!);
        }
    }

    bool IEnumerator.MoveNext()
    {
        double now = owner.World.Clock.TimeExact;
        if (!started)
        {
            started = true;
            start = now;
            end = now + duration;
        }

        if (now < end)
        {
            setter(easing((float)((now - start) / duration)));
            return true;
        }

        onEnd?.Invoke();
        return false;
    }

    void IEnumerator.Reset() => started = false;
}
