using System.Collections;

namespace Brassveil.Runtime;

/// <summary>
/// A routine body written as a class, for an effect that restarts often (a squash on every bounce):
/// its component keeps it and runs it again on the routine handle of its last run, so a restart
/// allocates nothing. Starting it again stops the run under way first. A body cannot restart itself
/// from inside its own step: it is one object, and that step is still running. A body started as
/// a plain routine body (<see cref="Component.StartRoutine"/>, or yielded by another routine) runs
/// the same way, on its kept handle.
/// </summary>
public abstract class RoutineBody : IEnumerator, IDisposable
{
    private Routine routine;

    protected RoutineBody() => routine = new Routine(this);

    /// <summary>True while a run of this body is under way.</summary>
    public bool IsRunning => routine.IsRunning && ReferenceEquals(routine.Body, this);

    /// <summary>True when the body may start: no run under way, and not inside the step of one just stopped.</summary>
    public bool IsIdle => !ReferenceEquals(routine.Body, this) || (!routine.IsRunning && !routine.Stepping);

    /// <summary>What the current step waits for, as a routine body yields it.</summary>
    public object? Current { get; protected set; }

    /// <summary>Stops the run under way, if any; its end is not reached.</summary>
    public void Stop()
    {
        if (IsRunning)
        {
            routine.Owner.World.Routines.Stop(routine);
        }
    }

    public abstract bool MoveNext();

    /// <summary>Runs when a run ends however it ends (ran out, stopped, owner gone), as a finally block would.</summary>
    public virtual void Dispose()
    {
    }

    void IEnumerator.Reset() => throw new NotSupportedException("start the body again instead");

    /// <summary>Starts a run owned by <paramref name="owner"/>; the first step runs before this returns.</summary>
    /// <returns>The running routine, or null when the run ended within its first step or could not start.</returns>
    protected Routine? Run(Component owner)
    {
        var started = StartOn(owner);
        return started is not null && IsRunning ? started : null;
    }

    /// <summary>
    /// A body handed to the scheduler like any routine body starts on its kept handle, from its first
    /// step; as for any routine, the handle comes back also when that step already ended the run.
    /// </summary>
    internal Routine? StartOn(Component owner)
    {
        if (routine.Stepping && ReferenceEquals(routine.Body, this))
        {
            throw new InvalidOperationException($"{GetType().Name} cannot restart itself from its own step");
        }

        Stop();
        Current = null;
        Restarting();
        var started = owner.World.Routines.Start(owner, this, routine);
        if (started is not null)
        {
            routine = started;
        }

        return started;
    }

    /// <summary>Sets the body back to its first step, before a run begins.</summary>
    protected abstract void Restarting();
}
