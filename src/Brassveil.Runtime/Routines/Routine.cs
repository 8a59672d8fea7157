using System.Collections;

namespace Brassveil.Runtime;

/// <summary>Handle of a running timed routine; keep it to stop the routine or to wait for it.</summary>
public sealed class Routine
{
    private IEnumerator body = null!;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>
    /// The handle a kept routine body runs on, made with the body and not yet running, so its first
    /// run in play allocates no handle either; it keeps a wait list for one routine ready.
    /// </summary>
    internal Routine(RoutineBody body)
    {
        Owner = null!;
        Body = body;
        IsRunning = false;
        Waiters = new List<WaitingRoutine>(1);
    }

    public Component Owner { get; internal set; }

    /// <summary>False once the routine has run to its end or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator Body
    {
        get => body;
        set
        {
            body = value;
            Kept = value as RoutineBody;
        }
    }

    /// <summary>The body as the class it is when it is a kept one, so each step calls it without an interface dispatch or a cast.</summary>
    internal RoutineBody? Kept { get; private set; }

    /// <summary>True while the body's step runs; an end then waits for the step to return before disposing it.</summary>
    internal bool Stepping { get; set; }

    internal WaitKind Kind { get; set; }

    /// <summary>Game time at which a seconds wait is over.</summary>
    internal double ResumeAt { get; set; }

    /// <summary>Frame in which the current wait began; frame-phase waits never resume in that same frame.</summary>
    internal int WaitFrame { get; set; }

    internal IAsyncOperation? AwaitedOperation { get; set; }

    internal WaitWhile? AwaitedCondition { get; set; }

    /// <summary>Routines waiting for this one to end, in the order they began to wait; made on first use and kept.</summary>
    internal List<WaitingRoutine>? Waiters { get; set; }

    /// <summary>Counts the runs of a reused handle, so an entry left in a wait list by an earlier run is skipped.</summary>
    internal int Run { get; set; }
}

/// <summary>A routine's place in a wait list, for the run that took it.</summary>
internal readonly record struct WaitingRoutine(Routine Routine, int Run)
{
    public bool IsCurrent => Routine.IsRunning && Routine.Run == Run;
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    EndOfFrame,
    PhysicsStep,
    Routine,
    Operation,
    Condition,
}
