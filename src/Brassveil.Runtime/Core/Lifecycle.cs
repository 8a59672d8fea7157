using System.Runtime.CompilerServices;

namespace Brassveil.Runtime;

/// <summary>
/// Calls components' lifecycle methods and keeps them in creation order for the frame and
/// physics-step passes. Lists are reused frame to frame so a steady frame allocates nothing.
/// </summary>
public sealed class Lifecycle
{
    private readonly World world;
    private readonly List<Component> live = [];
    private readonly List<Component> framed = [];

    // Beside each framed component, whether the frame pass calls it now, kept by the component as its flags change.
    private bool[] runsFrame = new bool[64];
    private readonly List<Component> stepped = [];
    private readonly List<LiveIndex> indexes = [];
    private LiveIndex?[] bySlot = new LiveIndex?[32];
    private readonly List<Component> awaitingFirstFrame = [];
    private readonly List<Component> firstFrameBatch = [];
    private readonly List<SceneObject> destroyedObjects = [];
    private readonly List<Component> destroyedComponents = [];
    private long nextCreationIndex;
    private bool liveNeedsCompaction;

    // Set when a component is made or comes to run: until then, those still waiting for their
    // first frame are all still switched off, and the pass would only put them back in line.
    private bool firstFramesDue;

    internal Lifecycle(World world) => this.world = world;

    /// <summary>Components created and not yet destroyed, in creation order.</summary>
    public IReadOnlyList<Component> Live => live;

    /// <summary>The live components of a type, in creation order, brought up to date; callers only read it.</summary>
    internal LiveIndex<T> LiveOf<T>()
        where T : class
    {
        int slot = TypeSlot.Of<T>();
        var table = bySlot;
        LiveIndex<T> index;
        if ((uint)slot < (uint)table.Length && table[slot] is { } known)
        {
            // The slot is T's own, so what sits in it is T's index.
            index = Unsafe.As<LiveIndex<T>>(known);
        }
        else
        {
            index = new LiveIndex<T>();
            bySlot = TypeSlot.Fit(table, slot);
            bySlot[slot] = index;
            indexes.Add(index);
        }

        index.CatchUp(live);
        return index;
    }

    internal void Create(Component c)
    {
        if (c.IsCreated || c.IsDestroyed)
        {
            return;
        }

        c.IsCreated = true;
        c.CreationIndex = nextCreationIndex++;
        live.Add(c);
        var hooks = ComponentHooks.Of(c);
        if (hooks.Frame)
        {
            AddFramed(c);
        }

        if (hooks.PhysicsStep)
        {
            stepped.Add(c);
        }

        awaitingFirstFrame.Add(c);
        firstFramesDue = true;
        Guard(c, "created", static x => x.InvokeCreated());
    }

    internal void RefreshEnabled(Component c)
    {
        if (!c.IsCreated)
        {
            return;
        }

        bool shouldRun = c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;
        if (shouldRun == c.IsEnabledNow)
        {
            return;
        }

        c.IsEnabledNow = shouldRun;
        if (shouldRun)
        {
            firstFramesDue = true;
            Guard(c, "enabled", static x => x.InvokeEnabled());
        }
        else
        {
            Guard(c, "disabled", static x => x.InvokeDisabled());
        }
    }

    internal void RunFirstFrames()
    {
        if (awaitingFirstFrame.Count == 0 || !firstFramesDue)
        {
            return;
        }

        firstFramesDue = false;

        // Only enabled components on active objects get theirs now; the rest wait until they are.
        firstFrameBatch.Clear();
        for (int i = 0; i < awaitingFirstFrame.Count; i++)
        {
            firstFrameBatch.Add(awaitingFirstFrame[i]);
        }

        awaitingFirstFrame.Clear();
        foreach (var c in firstFrameBatch)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            if (!c.IsEnabledNow)
            {
                awaitingFirstFrame.Add(c);
                continue;
            }

            c.HadFirstFrame = true;
            Guard(c, "first frame", static x => x.InvokeFirstFrame());
        }

        firstFrameBatch.Clear();
    }

    internal void RunFrames()
    {
        // Components created during this pass get their first frame next frame, as the loop fixes.
        // The flags are read from the field each time: a component made in the pass may move them to a larger array.
        int count = framed.Count;
        for (int i = 0; i < count; i++)
        {
            if (runsFrame[i])
            {
                var c = framed[i];
                try
                {
                    c.InvokeFrame();
                }
                catch (Exception e)
                {
                    Report(c, "frame", e);
                }
            }
        }
    }

    internal void SetRunsFrame(int slot, bool runs) => runsFrame[slot] = runs;

    private void AddFramed(Component c)
    {
        if (framed.Count == runsFrame.Length)
        {
            Array.Resize(ref runsFrame, runsFrame.Length * 2);
        }

        c.FrameSlot = framed.Count;
        runsFrame[framed.Count] = c.RunsFrame;
        framed.Add(c);
    }

    private void CompactFramed()
    {
        int kept = 0;
        for (int i = 0; i < framed.Count; i++)
        {
            var c = framed[i];
            if (c.IsDestroyed)
            {
                c.FrameSlot = -1;
                continue;
            }

            c.FrameSlot = kept;
            runsFrame[kept] = c.RunsFrame;
            framed[kept++] = c;
        }

        framed.RemoveRange(kept, framed.Count - kept);
    }

    internal void RunPhysicsSteps()
    {
        int count = stepped.Count;
        for (int i = 0; i < count; i++)
        {
            var c = stepped[i];
            if (c.IsEnabledNow)
            {
                try
                {
                    c.InvokePhysicsStep();
                }
                catch (Exception e)
                {
                    Report(c, "physics step", e);
                }
            }
        }
    }

    internal void DeliverContact(Component c, in Contact contact)
    {
        if (!c.IsEnabledNow)
        {
            return;
        }

        try
        {
            c.InvokeContact(contact);
        }
        catch (Exception e)
        {
            world.Log.Error($"{c.GetType().Name} failed on contact: {e}", c.SceneObject);
        }
    }

    internal void Destroy(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        MarkDestroyed(o);
        o.RefreshActive();
        destroyedObjects.Add(o);
    }

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        c.IsDestroyed = true;
        RefreshEnabled(c);
        world.Routines.StopAllOwnedBy(c);
        destroyedComponents.Add(c);
    }

    internal void RemoveDestroyed()
    {
        while (destroyedObjects.Count > 0 || destroyedComponents.Count > 0)
        {
            for (int i = 0; i < destroyedComponents.Count; i++)
            {
                var c = destroyedComponents[i];
                Finish(c);
                c.SceneObject.RemoveComponent(c);
            }

            destroyedComponents.Clear();
            for (int i = 0; i < destroyedObjects.Count; i++)
            {
                var o = destroyedObjects[i];
                FinishObject(o);
                if (o.Parent is null)
                {
                    o.Scene.RemoveRoot(o);
                }
                else if (!o.Parent.IsDestroyed)
                {
                    o.SetParentInternal(null);
                    o.Scene.RemoveRoot(o);
                }
            }

            destroyedObjects.Clear();
        }

        if (liveNeedsCompaction)
        {
            live.RemoveAll(static c => c.IsDestroyed);
            CompactFramed();
            stepped.RemoveAll(static c => c.IsDestroyed);
            foreach (var index in indexes)
            {
                index.Reset();
            }

            liveNeedsCompaction = false;
        }
    }

    private void MarkDestroyed(SceneObject o)
    {
        // By index: a foreach over the read-only views would box an enumerator for every object removed in play.
        o.IsDestroyed = true;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].IsDestroyed = true;
            world.Routines.StopAllOwnedBy(components[i]);
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i]);
        }
    }

    private void FinishObject(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Finish(components[i]);
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            FinishObject(children[i]);
        }
    }

    private void Finish(Component c)
    {
        if (c.IsCreated)
        {
            Guard(c, "destroyed", static x => x.InvokeDestroyed());
        }

        liveNeedsCompaction = true;
    }

    private void Guard(Component c, string phase, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Report(c, phase, e);
        }
    }

    // One faulty component must not stop the frame for every other one.
    private void Report(Component c, string phase, Exception e) =>
        world.Log.Error($"{c.GetType().Name} failed in {phase}: {e}", c.IsDestroyed && c.SceneObject.IsDestroyed ? null : c.SceneObject);
}
