using System.Collections;
using System.Runtime.CompilerServices;

namespace Brassveil.Runtime;

/// <summary>
/// Behaviour attached to a scene object. The world calls the lifecycle methods at the moments
/// the runtime's frame loop fixes: created, enabled, first frame, frame, physics step, contact,
/// disabled, destroyed. Scene settings are private fields marked <see cref="SettingAttribute"/>.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;
    private bool enabled = true;
    private bool isEnabledNow;
    private bool hadFirstFrame;
    private bool frameIdle;
    private bool isDestroyed;

    // The message is built apart: a getter this small is inlined into every Transform, World and Clock read.
    public SceneObject SceneObject => sceneObject ?? NotAttached();

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public GameClock Clock => SceneObject.World.Clock;

    public Log Log => SceneObject.World.Log;

    public string Tag => SceneObject.Tag;

    /// <summary>The component's own switch; it runs only while this is set and its object is active in hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (sceneObject is not null)
            {
                World.Lifecycle.RefreshEnabled(this);
            }
        }
    }

    public bool IsActiveAndEnabled => IsEnabledNow;

    public bool IsDestroyed
    {
        get => isDestroyed;
        internal set
        {
            isDestroyed = value;
            if (sceneObject is not null)
            {
                // Look-ups skip destroyed components, so one found before may be gone now.
                sceneObject.World.StructureChanges++;
            }
        }
    }

    internal bool IsCreated { get; set; }

    internal bool IsEnabledNow
    {
        get => isEnabledNow;
        set
        {
            isEnabledNow = value;
            FrameFlagsChanged();
        }
    }

    internal bool HadFirstFrame
    {
        get => hadFirstFrame;
        set
        {
            hadFirstFrame = value;
            FrameFlagsChanged();
        }
    }

    /// <summary>
    /// Set by a runtime component while its frame callback would do nothing (a source not playing,
    /// a particle system with no particle alive), so the frame pass passes it by without a call.
    /// </summary>
    internal bool FrameIdle
    {
        get => frameIdle;
        private protected set
        {
            frameIdle = value;
            FrameFlagsChanged();
        }
    }

    /// <summary>Whether the frame pass calls the component now: running, past its first frame and not idle.</summary>
    internal bool RunsFrame => isEnabledNow && hadFirstFrame && !frameIdle;

    /// <summary>The component's place in the frame pass's list; -1 while it is not in it.</summary>
    internal int FrameSlot { get; set; } = -1;

    /// <summary>Position in creation order, which is the order of frame callbacks.</summary>
    internal long CreationIndex { get; set; } = -1;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a timed routine owned by this component; its first step runs before this returns.</summary>
    public Routine? StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Starts a one-off <see cref="Tween"/>; keep a <see cref="Tween"/> instead for an effect that restarts often.</summary>
    public Routine? StartTween(float seconds, Func<float, float> easing, Action<float> setter, Action? onEnd = null) =>
        new Tween(this, easing, setter, onEnd).Play(seconds);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            World.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => World.Routines.StopAllOwnedBy(this);

    public override string ToString() => sceneObject is null ? GetType().Name : $"{sceneObject.Name} ({GetType().Name})";

    [MethodImpl(MethodImplOptions.NoInlining)]
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    // The frame pass reads a flag per component from one array rather than three from each component.
    private void FrameFlagsChanged()
    {
        if (FrameSlot >= 0)
        {
            sceneObject!.World.Lifecycle.SetRunsFrame(FrameSlot, RunsFrame);
        }
    }

    internal void Attach(SceneObject owner)
    {
        if (sceneObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{sceneObject.Name}'");
        }

        sceneObject = owner;
    }

    internal void InvokeCreated() => OnCreated();

    internal void InvokeEnabled() => OnEnabled();

    internal void InvokeFirstFrame() => OnFirstFrame();

    internal void InvokeFrame() => OnFrame();

    internal void InvokePhysicsStep() => OnPhysicsStep();

    internal void InvokeContact(in Contact contact) => OnContact(contact);

    internal void InvokeDisabled() => OnDisabled();

    internal void InvokeDestroyed() => OnDestroyed();

    /// <summary>Once, when its object is first active in hierarchy.</summary>
    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    /// <summary>Once, before the first frame callback.</summary>
    protected virtual void OnFirstFrame()
    {
    }

    protected virtual void OnFrame()
    {
    }

    /// <summary>Every physics step (0.02 s of game time), before the world advances.</summary>
    protected virtual void OnPhysicsStep()
    {
    }

    /// <summary>When one of this object's colliders starts touching another.</summary>
    protected virtual void OnContact(in Contact contact)
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDestroyed()
    {
    }
}
