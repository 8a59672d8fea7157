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

    private readonly World world;
    private List<Routine> frameWaiters = [];
    private List<Routine> frameProcessing = [];
    private List<Routine> endOfFrameWaiters = [];
    private List<Routine> endOfFrameProcessing = [];
    private List<Routine> physicsWaiters = [];
    private List<Routine> physicsProcessing = [];
    private readonly Dictionary<Component, List<Routine>> byOwner = [];
    private readonly Stack<List<Routine>> ownerListPool = new();

    internal RoutineScheduler(World world) => this.world = world;

    /// <summary>Number of routines currently running.</summary>
    public int RunningCount { get; private set; }

    public Routine? Start(Component owner, IEnumerator body)
    {
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            world.Log.Error($"Routine '{body.GetType().Name}' could not be started because '{owner.SceneObject.Name}' is inactive", owner.SceneObject);
            return null;
        }

        var routine = new Routine(owner, body);
        if (!byOwner.TryGetValue(owner, out var owned))
        {
            owned = ownerListPool.Count > 0 ? ownerListPool.Pop() : [];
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
    /// A routine waits in one list at a time, so lists that hold every running routine never grow
    /// in the middle of a frame, whichever waits the routines happen to pile up in.
    /// </summary>
    private void ReserveWaitLists(int count)
    {
        if (frameWaiters.Capacity >= count && physicsWaiters.Capacity >= count && endOfFrameWaiters.Capacity >= count)
        {
            return;
        }

        foreach (var list in (ReadOnlySpan<List<Routine>>)[frameWaiters, frameProcessing, physicsWaiters, physicsProcessing, endOfFrameWaiters, endOfFrameProcessing])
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
            var r = frameProcessing[i];
            if (!r.IsRunning)
            {
                continue;
            }

            bool due = r.WaitFrame < frame && r.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => now + TimeEpsilon >= r.ResumeAt,
                WaitKind.Operation => r.AwaitedOperation!.IsDone,
                _ => true,
            };
            if (due)
            {
                Step(r);
            }
            else
            {
                frameWaiters.Add(r);
            }
        }

        frameProcessing.Clear();
    }

    internal void ResumeEndOfFrameWaiters() => ResumeAll(ref endOfFrameWaiters, ref endOfFrameProcessing);

    internal void ResumePhysicsWaiters() => ResumeAll(ref physicsWaiters, ref physicsProcessing);

    private void ResumeAll(ref List<Routine> waiters, ref List<Routine> processing)
    {
        (processing, waiters) = (waiters, processing);
        for (int i = 0; i < processing.Count; i++)
        {
            if (processing[i].IsRunning)
            {
                Step(processing[i]);
            }
        }

        processing.Clear();
    }

    private void Step(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            world.Log.Error($"Routine '{r.Body.GetType().Name}' failed: {e}", r.Owner.SceneObject);
            more = false;
        }

        if (!r.IsRunning)
        {
            // Stopped from inside its own step.
            return;
        }

        if (!more)
        {
            End(r);
            return;
        }

        r.WaitFrame = world.Clock.FrameCount;
        switch (r.Body.Current)
        {
            case null:
                Enqueue(r, WaitKind.NextFrame, frameWaiters);
                break;
            case WaitSeconds s:
                // A NaN length (a division by zero upstream) waits one frame rather than forever.
                r.ResumeAt = world.Clock.TimeExact + (float.IsNaN(s.Duration) ? 0f : s.Duration);
                s.Return();
                Enqueue(r, WaitKind.Seconds, frameWaiters);
                break;
            case Routine other:
                if (!other.IsRunning)
                {
                    Enqueue(r, WaitKind.NextFrame, frameWaiters);
                }
                else
                {
                    r.Kind = WaitKind.Routine;
                    (other.Waiters ??= []).Add(r);
                }

                break;
            case IEnumerator nested:
                // A routine body yielded directly runs as a routine of the same owner, waited for until it ends.
                var child = Start(r.Owner, nested);
                if (child is { IsRunning: true })
                {
                    r.Kind = WaitKind.Routine;
                    (child.Waiters ??= []).Add(r);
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
            case Wait w when ReferenceEquals(w, Wait.EndOfFrame):
                Enqueue(r, WaitKind.EndOfFrame, endOfFrameWaiters);
                break;
            case Wait w when ReferenceEquals(w, Wait.PhysicsStep):
                Enqueue(r, WaitKind.PhysicsStep, physicsWaiters);
                break;
            default:
                Enqueue(r, WaitKind.NextFrame, frameWaiters);
                break;
        }
    }

    private static void Enqueue(Routine r, WaitKind kind, List<Routine> list)
    {
        r.Kind = kind;
        list.Add(r);
    }

    private void End(Routine r)
    {
        r.IsRunning = false;
        r.AwaitedOperation = null;
        RunningCount--;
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
            // Those waiting pick up in the same moment the routine ends.
            r.Waiters = null;
            foreach (var waiter in waiters)
            {
                if (waiter.IsRunning && waiter.Kind == WaitKind.Routine)
                {
                    Step(waiter);
                }
            }
        }
    }
}
