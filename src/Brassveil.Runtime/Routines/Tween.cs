namespace Brassveil.Runtime;

/// <summary>
/// Moves a value over game time. From the frame it starts in, and then once each frame while now is
/// before the end, the setter gets <c>easing(t)</c> with t = (now − start) / duration; then
/// <c>onEnd</c> runs. The time test comes before the division, so a length of 0 or less only ends.
/// A tween is kept and played again: a restart reuses its routine and allocates nothing.
/// </summary>
public sealed class Tween(Component owner, Func<float, float> easing, Action<float> setter, Action? onEnd = null) : RoutineBody
{
    private float duration;
    private double start;
    private double end;
    private bool started;

    public bool IsPlaying => IsRunning;

    /// <summary>Stops a run under way and starts over for <paramref name="seconds"/> of game time.</summary>
    /// <returns>The running routine (to wait for or stop), or null once the tween has already ended.</returns>
    public Routine? Play(float seconds)
    {
        duration = seconds;
        return Run(owner);
    }

    public override bool MoveNext()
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

    protected override void Restarting() => started = false;
}
