using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>
/// Fires a sequence of events one step at a time, with a wait before each pass and after each
/// step. A continuous pass runs by itself; otherwise a pass waits at the position
/// <see cref="NextStep"/> has reached, and catches up one step per delay when it has run ahead.
/// </summary>
public sealed class StepTrigger : Component
{
    [Setting]
    private bool executateAtStart;

    [Setting]
    private bool executateOnEnable;

    [Setting]
    private bool continuous = true;

    /// <summary>Seconds of game time before the first step of every pass.</summary>
    [Setting]
    private float startDelay;

    [Setting]
    private LoopMode loopMode = LoopMode.Once;

    /// <summary>Seconds of game time after each step.</summary>
    [Setting]
    private float delay;

    [Setting]
    private GameEvent[] steps = [];

    private int stepIndex;
    private Routine? routine;

    public int StepIndex => stepIndex;

    /// <summary>Stops the pass in progress, if any, and starts a new one from the beginning.</summary>
    public void StartStep()
    {
        StopRoutine(routine);
        routine = null;
        routine = StartRoutine(Step());
    }

    /// <summary>Stops the pass in progress and goes idle; the step position stays.</summary>
    public void ResetStep()
    {
        StopRoutine(routine);
        routine = null;
    }

    /// <summary>Lets a waiting pass move on; wraps from the number of steps back to 0.</summary>
    public void NextStep() => stepIndex = stepIndex < steps.Length ? stepIndex + 1 : 0;

    public IEnumerator Step()
    {
        yield return Wait.Seconds(startDelay);
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i]?.Invoke();
            yield return Wait.Seconds(delay);
            if (!continuous)
            {
                while (i == stepIndex)
                {
                    yield return null;
                }
            }
        }

        switch (loopMode)
        {
            case LoopMode.Loop:
                StartStep();
                break;
            case LoopMode.PingPong:
                Array.Reverse(steps);
                StartStep();
                break;
        }
    }

    protected override void OnEnabled()
    {
        if (executateOnEnable)
        {
            StartStep();
        }
    }

    protected override void OnFirstFrame()
    {
        if (executateAtStart)
        {
            StartStep();
        }
    }
}
