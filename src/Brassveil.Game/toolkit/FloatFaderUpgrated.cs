using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>
/// Moves one value from <c>startValue</c> to <c>targetValue</c> over <c>duration</c> seconds of
/// game time, or back, and reports every new value. Scene data wires the value to what it drives.
/// </summary>
public sealed partial class FloatFaderUpgrated : Component
{
    /// <summary>Easing law of a fade.</summary>
    public enum FadeMode
    {
        Linear = 0,
        Accelerating = 1,
        Decelerating = 2,
        Curve = 3,
    }

    private const float Pi = 3.1415927f;

    [Setting]
    private bool executateAtStart;

    [Setting]
    private bool executateOnEnable;

    [Setting]
    private LoopMode loopMode = LoopMode.Once;

    [Setting]
    private FadeMode fadeMode = FadeMode.Linear;

    /// <summary>Seconds of game time before each fade begins to move.</summary>
    [Setting]
    private float delay;

    /// <summary>Seconds of game time for a full fade from start to target.</summary>
    [Setting]
    private float duration = 1f;

    [Setting]
    private float startValue;

    [Setting]
    private float targetValue = 1f;

    /// <summary>The easing of <see cref="FadeMode.Curve"/>, evaluated on the fraction of time elapsed.</summary>
    [Setting]
    private AnimationCurve animationCurve = new();

    public FloatEvent onCurrentValueChange = new();
    public GameEvent onTargetValueReached = new();

    private float currentValue;
    private bool fadeState;
    private bool restoreFade;
    private Routine? fade;

    public float CurrentValue
    {
        get => currentValue;
        private set
        {
            currentValue = value;
            onCurrentValueChange.Invoke(value);
        }
    }

    /// <summary>Setting it moves the current value there too, without an event.</summary>
    public float StartValue
    {
        get => startValue;
        set
        {
            startValue = value;
            currentValue = value;
        }
    }

    public float TargetValue
    {
        get => targetValue;
        set => targetValue = value;
    }

    /// <summary>Fades toward the target: from the start again after a forward fade, from where it stands after a reverse one.</summary>
    public void StartFade()
    {
        if (!fadeState)
        {
            currentValue = startValue;
        }

        fadeState = false;
        Begin(targetValue);
    }

    /// <summary>Fades toward the start value, mirroring <see cref="StartFade"/>.</summary>
    public void ReverseFade()
    {
        if (fadeState)
        {
            currentValue = targetValue;
        }

        fadeState = true;
        Begin(startValue);
    }

    protected override void OnCreated() => ReserveRuns();

    protected override void OnEnabled()
    {
        if (restoreFade)
        {
            // Picks up a fade that a disable cut short; its length follows from the distance left.
            Keep(RunFade(fadeState ? startValue : targetValue));
        }

        if (executateOnEnable)
        {
            StartFade();
        }
    }

    protected override void OnFirstFrame()
    {
        currentValue = startValue;
        if (executateAtStart)
        {
            StartFade();
        }
    }

    protected override void OnDisabled()
    {
        StopRoutine(fade);
        fade = null;
    }

    private void Begin(float end)
    {
        StopRoutine(fade);
        fade = null;
        Keep(RunFade(end));
    }

    // A fade that ended within its first step has cleared the handle, or a loop has put the next fade's there.
    private void Keep(Routine? routine)
    {
        if (routine is { IsRunning: true })
        {
            fade = routine;
        }
    }

    private float Ease(float t) => fadeMode switch
    {
        FadeMode.Accelerating => 1f - MathF.Sin((1f - t) * Pi * 0.5f),
        FadeMode.Decelerating => MathF.Sin(t * Pi * 0.5f),
        FadeMode.Curve => animationCurve.Evaluate(t),
        _ => t,
    };
}
