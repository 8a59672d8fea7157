using System.Collections;

namespace Brassveil.Runtime;

/// <summary>
/// Runs timed routines. Waiting routines sit in lists by what they wait for; lists are swapped,
/// not reallocated, so a routine that only waits frames and seconds allocates nothing per frame.
/// </summary>
public sealed class RoutineScheduler
{
    // Lets a routine resume on the frame its wait ends even when time sums land a hair short (60 × 1/60 s).
    private const double TimeEpsilon = 1e-6;

    private const int OwnerListCapacity = 16;

    private readonly World world;
    private List<WaitingRoutine> frameWaiters = [];
    private List<WaitingRoutine> frameProcessing = [];
    private List<WaitingRoutine> endOfFrameWaiters = [];
    private List<WaitingRoutine> endOfFrameProcessing = [];
    private List<WaitingRoutine> physicsWaiters = [];
    private List<WaitingRoutine> physicsProcessing = [];
    private readonly Dictionary<Component, List<Routine>> byOwner = [];
    private readonly Stack<List<Routine>> ownerListPool = new();

    internal RoutineScheduler(World world) => this.world = world;

    /// <summary>Number of routines currently running.</summary>
    public int RunningCount { get; private set; }

    public Routine? Start(Component owner, IEnumerator body) => body is RoutineBody kept ? kept.StartOn(owner) : Start(owner, body, null);

    /// <summary>
    /// Starts <paramref name="body"/>, reusing <paramref name="reuse"/> as its handle when that one has
    /// ended, so an effect restarted on every bounce allocates nothing (see <see cref="RoutineBody"/>).
    /// </summary>
    internal Routine? Start(Component owner, IEnumerator body, Routine? reuse)
    {
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            world.Log.Error($"Routine '{body.GetType().Name}' could not be started because '{owner.SceneObject.Name}' is inactive", owner.SceneObject);
            Dispose(body, owner);
            return null;
        }

        Routine routine;
        if (reuse is { IsRunning: false, Stepping: false })
        {
            routine = reuse;
            routine.Owner = owner;
            routine.Body = body;
            routine.IsRunning = true;
            routine.Run++;
        }
        else
        {
            routine = new Routine(owner, body);
        }

        if (!byOwner.TryGetValue(owner, out var owned))
        {
            // Roomy from the start: lists go from owner to owner, and one that grows in play allocates.
            owned = ownerListPool.Count > 0 ? ownerListPool.Pop() : new List<Routine>(OwnerListCapacity);
            byOwner[owner] = owned;
        }

        owned.Add(routine);
        RunningCount++;
        ReserveWaitLists(RunningCount);
        Step(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (!routine.IsRunning)
        {
            return;
        }

        End(routine);
    }

    public void StopAllOwnedBy(Component owner)
    {
        if (!byOwner.TryGetValue(owner, out var owned))
        {
            return;
        }

        while (owned.Count > 0)
        {
            End(owned[^1]);
        }
    }

    /// <summary>
    /// A routine waits in one list at a time, so lists that hold every running routine, and as many
    /// again of entries left by routines stopped since their list was last read, never grow in the
    /// middle of a frame, whichever waits the routines happen to pile up in.
    /// </summary>
    private void ReserveWaitLists(int running)
    {
        int count = running * 2;
        if (frameWaiters.Capacity >= count && physicsWaiters.Capacity >= count && endOfFrameWaiters.Capacity >= count)
        {
            return;
        }

        foreach (var list in (ReadOnlySpan<List<WaitingRoutine>>)[frameWaiters, frameProcessing, physicsWaiters, physicsProcessing, endOfFrameWaiters, endOfFrameProcessing])
        {
            list.EnsureCapacity(count);
        }
    }

    internal void ResumeFrameWaiters()
    {
        (frameProcessing, frameWaiters) = (frameWaiters, frameProcessing);
        int frame = world.Clock.FrameCount;
        double now = world.Clock.TimeExact;
        for (int i = 0; i < frameProcessing.Count; i++)
        {
            var entry = frameProcessing[i];
            if (!entry.IsCurrent)
            {
                continue;
            }

            var r = entry.Routine;

            bool due = r.WaitFrame < frame && r.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => now + TimeEpsilon >= r.ResumeAt,
                WaitKind.Operation => r.AwaitedOperation!.IsDone,
                WaitKind.Condition => !r.AwaitedCondition!.Holds,
                _ => true,
            };
            if (due)
            {
                Step(r);
            }
            else
            {
                frameWaiters.Add(entry);
            }
        }

        frameProcessing.Clear();
    }

    internal void ResumeEndOfFrameWaiters() => ResumeAll(ref endOfFrameWaiters, ref endOfFrameProcessing);

    internal void ResumePhysicsWaiters() => ResumeAll(ref physicsWaiters, ref physicsProcessing);

    private void ResumeAll(ref List<WaitingRoutine> waiters, ref List<WaitingRoutine> processing)
    {
        (processing, waiters) = (waiters, processing);
        for (int i = 0; i < processing.Count; i++)
        {
            if (processing[i].IsCurrent)
            {
                Step(processing[i].Routine);
            }
        }

        processing.Clear();
    }

    private void Step(Routine r)
    {
        bool more;
        r.Stepping = true;

        var kept = r.Kept;
        try
        {
            more = kept is not null ? kept.MoveNext() : r.Body.MoveNext();
        }
        catch (Exception e)
        {
            world.Log.Error($"Routine '{r.Body.GetType().Name}' failed: {e}", r.Owner.SceneObject);
            more = false;
        }
        finally
        {
            r.Stepping = false;
        }

        if (!r.IsRunning)
        {
            // Stopped from inside its own step: an iterator cannot be disposed while it runs, so now.
            Dispose(r.Body, r.Owner);
            return;
        }

        if (!more)
        {
            End(r);
            return;
        }

        r.WaitFrame = world.Clock.FrameCount;
        var current = kept is not null ? kept.Current : r.Body.Current;

        // The marker waits by reference first: they are none of the types below, and the interface
        // tests those need cost more than these compares on the waits yielded most often.
        if (current is null || ReferenceEquals(current, Wait.NextFrame))
        {
            Enqueue(r, WaitKind.NextFrame, frameWaiters);
            return;
        }

        if (ReferenceEquals(current, Wait.PhysicsStep))
        {
            Enqueue(r, WaitKind.PhysicsStep, physicsWaiters);
            return;
        }

        if (ReferenceEquals(current, Wait.EndOfFrame))
        {
            Enqueue(r, WaitKind.EndOfFrame, endOfFrameWaiters);
            return;
        }

        switch (current)
        {
            case WaitSeconds s:
                WaitFor(r, s.Duration);
                break;
            case KeptWait k:
                WaitFor(r, k.Duration);
                break;
            case WaitWhile condition:
                r.AwaitedCondition = condition;
                Enqueue(r, WaitKind.Condition, frameWaiters);
                break;
            case Routine other:
                if (!other.IsRunning)
                {
                    Enqueue(r, WaitKind.NextFrame, frameWaiters);
                }
                else
                {
                    r.Kind = WaitKind.Routine;
                    (other.Waiters ??= []).Add(new WaitingRoutine(r, r.Run));
                }

                break;
            case IEnumerator nested:
                // A routine body yielded directly runs as a routine of the same owner, waited for until it ends.
                var child = Start(r.Owner, nested);
                if (child is { IsRunning: true })
                {
                    r.Kind = WaitKind.Routine;
                    (child.Waiters ??= []).Add(new WaitingRoutine(r, r.Run));
                }
                else
                {
                    Enqueue(r, WaitKind.NextFrame, frameWaiters);
                }

                break;
            case IAsyncOperation op:
                r.AwaitedOperation = op;
                Enqueue(r, WaitKind.Operation, frameWaiters);
                break;
            default:
                Enqueue(r, WaitKind.NextFrame, frameWaiters);
                break;
        }
    }

    private void WaitFor(Routine r, float seconds)
    {
        // A NaN length (a division by zero upstream) waits one frame rather than forever.
        r.ResumeAt = world.Clock.TimeExact + (float.IsNaN(seconds) ? 0f : seconds);
        Enqueue(r, WaitKind.Seconds, frameWaiters);
    }

    private static void Enqueue(Routine r, WaitKind kind, List<WaitingRoutine> list)
    {
        r.Kind = kind;
        list.Add(new WaitingRoutine(r, r.Run));
    }

    private void End(Routine r)
    {
        r.IsRunning = false;
        r.AwaitedOperation = null;
        r.AwaitedCondition = null;
        RunningCount--;

        // Disposing runs the body's pending finally blocks, whether it ran out, failed or was stopped.
        if (!r.Stepping)
        {
            Dispose(r.Body, r.Owner);
        }
        if (byOwner.TryGetValue(r.Owner, out var owned))
        {
            owned.Remove(r);
            if (owned.Count == 0)
            {
                byOwner.Remove(r.Owner);
                ownerListPool.Push(owned);
            }
        }

        if (r.Waiters is { Count: > 0 } waiters)
        {
            // Those waiting pick up in the same moment the routine ends. A waiter may restart the
            // routine and wait for it again: that goes to a new list, and this one is kept for later.
            r.Waiters = null;
            foreach (var waiter in waiters)
            {
                if (waiter.IsCurrent && waiter.Routine.Kind == WaitKind.Routine)
                {
                    Step(waiter.Routine);
                }
            }

            waiters.Clear();
            r.Waiters ??= waiters;
        }
    }

    private void Dispose(IEnumerator body, Component owner)
    {
        if (body is not IDisposable disposable)
        {
            return;
        }

        try
        {
            disposable.Dispose();
        }
        catch (Exception e)
        {
            world.Log.Error($"Routine '{body.GetType().Name}' failed while ending: {e}", owner.SceneObject);
        }
    }
}
