using System.Numerics;

namespace Brassveil.Runtime;

/// <summary>
/// A state machine that animates UI properties: named states with lengths in seconds of game
/// time, each with keyed tracks over UI rects, scales, graphic colours and canvas-group alphas,
/// and transitions fired by named triggers or by a state's end. The states, transitions and the
/// default state are scene settings, or come from a shared <see cref="AnimatorController"/>
/// (an own default state still picks where it starts). There is one layer, layer 0.
/// <para>
/// Triggers act in the call that sets them: <see cref="SetTrigger"/> moves to the new state at
/// once, so reading the current state's length right after gives the state the trigger led to.
/// A trigger that no transition of the current state takes stays set until one does (or until
/// <see cref="ResetTrigger"/>); a name no transition uses is ignored. Enabling the animator (its
/// object becoming active) starts it over in the default state with no trigger set, and entering a
/// state shows its first pose at once. Time stands still while the time scale is 0.
/// </para>
/// </summary>
public sealed partial class Animator : Component, IValidated
{
    // A chain of zero-length states could otherwise loop for ever within one step.
    private const int MaxTransitionsPerStep = 16;

    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    private readonly HashSet<string> knownTriggers = new(StringComparer.Ordinal);
    private readonly HashSet<string> pendingTriggers = new(StringComparer.Ordinal);
    private readonly List<ValidTransition> validTransitions = [];

    [Setting]
    private AnimatorController? controller;

    /// <summary>Empty for the first state.</summary>
    [Setting]
    private string defaultState = string.Empty;

    [Setting]
    private AnimatorState[] states = [];

    [Setting]
    private AnimatorTransition[] transitions = [];

    private BoundTrack[][] boundTracks = [];

    // By state: the first trigger-less transition that leaves it, as an index in the valid ones; -1 for none.
    private int[] endTransitions = [];
    private bool built;
    private int current = -1;
    private float stateTime;

    // A state that played out with nothing to leave it by writes the same pose every frame: while
    // no trigger is pending and nothing wrote its targets since, the pose still stands as written.
    private int heldState = -1;

    /// <summary>The current state's name; empty when the animator has no states.</summary>
    public string CurrentStateName => Current is { } s ? s.name : string.Empty;

    /// <summary>The current state's length in seconds on layer 0.</summary>
    public float CurrentStateLength => Current?.Length ?? 0f;

    /// <summary>Seconds the current state has played.</summary>
    public float CurrentStateTime => stateTime;

    private AnimatorState? Current
    {
        get
        {
            EnsureBuilt();
            return current >= 0 ? states[current] : null;
        }
    }

    /// <summary>Replaces the state machine; the animator starts over in the default state.</summary>
    public void SetStateMachine(AnimatorState[] newStates, AnimatorTransition[] newTransitions, string newDefaultState = "")
    {
        controller = null;
        states = newStates ?? [];
        transitions = newTransitions ?? [];
        defaultState = newDefaultState ?? string.Empty;
        built = false;
        EnsureBuilt();
        Restart();
    }

    /// <summary>The current state on a layer. Only layer 0 exists; another layer logs an error and reads as layer 0.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (layer != 0)
        {
            Log.Error($"Animator on {SceneObject.Name} has no layer {layer}", SceneObject);
        }

        var s = Current;
        return s is null ? new AnimatorStateInfo(string.Empty, 0f, 0f, false) : new AnimatorStateInfo(s.name, s.Length, stateTime, s.loop);
    }

    public bool HasState(string name)
    {
        EnsureBuilt();
        return name is not null && stateIndex.ContainsKey(name);
    }

    /// <summary>Sets a trigger; a transition of the current state that waits for it is taken now.</summary>
    public void SetTrigger(string name)
    {
        EnsureBuilt();
        if (name is null || !knownTriggers.Contains(name))
        {
            return;
        }

        pendingTriggers.Add(name);
        if (IsActiveAndEnabled)
        {
            Step(0f);
        }
    }

    public void ResetTrigger(string name)
    {
        if (name is not null)
        {
            pendingTriggers.Remove(name);
        }
    }

    /// <summary>Jumps to a state from its start. An unknown name logs an error and changes nothing.</summary>
    public void Play(string stateName)
    {
        EnsureBuilt();
        if (stateName is null || !stateIndex.TryGetValue(stateName, out int index))
        {
            Log.Error($"Animator on {SceneObject.Name} has no state '{stateName}'", SceneObject);
            return;
        }

        Enter(index, 0f);
        Step(0f);
    }

    protected override void OnCreated() => EnsureBuilt();

    protected override void OnEnabled() => Restart();

    protected override void OnFrame() => Step(Clock.DeltaTime);

    private void Restart()
    {
        pendingTriggers.Clear();
        current = -1;
        stateTime = 0f;
        if (states.Length == 0)
        {
            return;
        }

        int start = 0;
        if (defaultState.Length > 0 && !stateIndex.TryGetValue(defaultState, out start))
        {
            start = 0;
        }

        Enter(start, 0f);
        Step(0f);
    }

    private void Enter(int index, float time)
    {
        current = index;
        stateTime = time;
        heldState = -1;
    }

    /// <summary>Plays the current state on by some seconds, takes the transitions that are due, then shows the pose.</summary>
    private void Step(float seconds)
    {
        if (current < 0)
        {
            return;
        }

        // A step back in time would leave the held end; any other keeps it, as the step below would.
        if (current == heldState && pendingTriggers.Count == 0 && !(seconds < 0f) && PoseStands())
        {
            return;
        }

        heldState = -1;
        bool held = false;
        stateTime += seconds;
        for (int taken = 0; taken < MaxTransitionsPerStep; taken++)
        {
            if (TakeTriggered())
            {
                continue;
            }

            var state = states[current];
            float length = state.Length;
            if (stateTime < length)
            {
                break;
            }

            if (HasEndTransition())
            {
                // The state played out: its last pose stays on whatever the next state leaves alone.
                float overshoot = stateTime - length;
                stateTime = length;
                Apply();
                TakeEnd(overshoot);
                continue;
            }

            held = !(state.loop && length > 0f);
            stateTime = held ? length : stateTime % length;
            break;
        }

        Apply();
        if (held && pendingTriggers.Count == 0 && KeepWritten())
        {
            heldState = current;
        }
    }

    /// <summary>
    /// Notes what the held pose's targets hold now, just written; false when a track writes a rect
    /// (a rect's reads move it) or has no target yet (it is looked for again each frame).
    /// </summary>
    private bool KeepWritten()
    {
        var tracks = boundTracks[current];
        for (int i = 0; i < tracks.Length; i++)
        {
            ref var bound = ref tracks[i];
            if (!TryVersion(ref bound, out bound.Written))
            {
                return false;
            }
        }

        return true;
    }

    private bool PoseStands()
    {
        var tracks = boundTracks[current];
        for (int i = 0; i < tracks.Length; i++)
        {
            ref var bound = ref tracks[i];
            if (!TryVersion(ref bound, out int version) || version != bound.Written)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The write count of what the track writes to; false for a rect or a track whose target is gone.</summary>
    private static bool TryVersion(ref BoundTrack bound, out int version)
    {
        version = 0;
        if (bound.Target is not { IsDestroyed: false } target)
        {
            return false;
        }

        switch (bound.Track.property)
        {
            case AnimatedProperty.ScaleX or AnimatedProperty.ScaleY or AnimatedProperty.Scale or AnimatedProperty.RotationZ:
                version = target.Transform.Version;
                return true;
            case AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA:
                version = bound.Graphic!.Version;
                return true;
            case AnimatedProperty.GroupAlpha:
                version = bound.Group!.Version;
                return true;
            default:
                return false;
        }
    }

    private bool TakeTriggered()
    {
        if (pendingTriggers.Count == 0)
        {
            return false;
        }

        foreach (var t in validTransitions)
        {
            if (t.Trigger.Length > 0 && (t.From < 0 || t.From == current) && pendingTriggers.Contains(t.Trigger))
            {
                pendingTriggers.Remove(t.Trigger);
                Enter(t.To, 0f);
                return true;
            }
        }

        return false;
    }

    private bool HasEndTransition() => endTransitions[current] >= 0;

    private void TakeEnd(float overshoot)
    {
        if (endTransitions[current] is int taken and >= 0)
        {
            Enter(validTransitions[taken].To, overshoot);
        }
    }

    private int EndTransitionOf(int state)
    {
        for (int i = 0; i < validTransitions.Count; i++)
        {
            var t = validTransitions[i];
            if (t.Trigger.Length == 0 && (t.From < 0 || t.From == state))
            {
                return i;
            }
        }

        return -1;
    }

    private void Apply()
    {
        var tracks = boundTracks[current];
        for (int i = 0; i < tracks.Length; i++)
        {
            ref var bound = ref tracks[i];
            if (Bind(ref bound))
            {
                Write(ref bound, bound.Track.Evaluate(stateTime));
            }
        }
    }

    private bool Bind(ref BoundTrack bound)
    {
        if (bound.Target is { IsDestroyed: false })
        {
            return true;
        }

        var track = bound.Track;
        var path = track.target;
        var target = path.Length == 0 || path == "." ? SceneObject : SceneObject.FindDescendant(path);
        bool fits = target is not null && (Needs(track.property) is not { } needed || Has(target, needed));
        if (!fits)
        {
            if (!bound.Reported)
            {
                bound.Reported = true;
                string what = target is null ? $"no object '{path}'" : $"'{path}' has nothing for {track.property}";
                Log.Error($"Animator on {SceneObject.Name}: {what}", SceneObject);
            }

            return false;
        }

        bound.Target = target;
        bound.Rect = target!.GetComponent<UIRect>();
        bound.Graphic = target.GetComponent<Graphic>();
        bound.Group = target.GetComponent<CanvasGroup>();
        return true;
    }

    /// <summary>The component a property is written to on the track's target; null for the transform.</summary>
    private static Type? Needs(AnimatedProperty property) => property switch
    {
        AnimatedProperty.AnchoredPositionX or AnimatedProperty.AnchoredPositionY or AnimatedProperty.SizeDeltaX or AnimatedProperty.SizeDeltaY => typeof(UIRect),
        AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA => typeof(Graphic),
        AnimatedProperty.GroupAlpha => typeof(CanvasGroup),
        _ => null,
    };

    private static bool Has(SceneObject target, Type component)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (component.IsInstanceOfType(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static void Write(ref BoundTrack bound, float v)
    {
        var t = bound.Target!.Transform;
        switch (bound.Track.property)
        {
            case AnimatedProperty.AnchoredPositionX:
                bound.Rect!.AnchoredPosition = new Vector2(v, bound.Rect.AnchoredPosition.Y);
                break;
            case AnimatedProperty.AnchoredPositionY:
                bound.Rect!.AnchoredPosition = new Vector2(bound.Rect.AnchoredPosition.X, v);
                break;
            case AnimatedProperty.SizeDeltaX:
                bound.Rect!.SizeDelta = new Vector2(v, bound.Rect.SizeDelta.Y);
                break;
            case AnimatedProperty.SizeDeltaY:
                bound.Rect!.SizeDelta = new Vector2(bound.Rect.SizeDelta.X, v);
                break;
            case AnimatedProperty.ScaleX:
                t.LocalScale = t.LocalScale with { X = v };
                break;
            case AnimatedProperty.ScaleY:
                t.LocalScale = t.LocalScale with { Y = v };
                break;
            case AnimatedProperty.Scale:
                t.LocalScale = new Vector3(v);
                break;
            case AnimatedProperty.RotationZ:
                t.LocalEulerAngles = t.LocalEulerAngles with { Z = v };
                break;
            case AnimatedProperty.ColorR:
                bound.Graphic!.Color = bound.Graphic.Color with { r = v };
                break;
            case AnimatedProperty.ColorG:
                bound.Graphic!.Color = bound.Graphic.Color with { g = v };
                break;
            case AnimatedProperty.ColorB:
                bound.Graphic!.Color = bound.Graphic.Color with { b = v };
                break;
            case AnimatedProperty.ColorA:
                bound.Graphic!.Alpha = v;
                break;
            case AnimatedProperty.GroupAlpha:
                bound.Group!.Alpha = v;
                break;
        }
    }

    private void EnsureBuilt()
    {
        if (built)
        {
            return;
        }

        built = true;
        if (controller is not null && states.Length == 0 && transitions.Length == 0)
        {
            // The controller's arrays are shared by its animators; the stand-ins below only replace nulls, the same for all of them.
            states = controller.states;
            transitions = controller.transitions;
            if (defaultState.Length == 0)
            {
                defaultState = controller.defaultState;
            }
        }

        stateIndex.Clear();
        knownTriggers.Clear();
        validTransitions.Clear();
        for (int i = 0; i < states.Length; i++)
        {
            var name = states[i]?.name ?? string.Empty;
            if (states[i] is null || !stateIndex.TryAdd(name, i))
            {
                Log.Error($"Animator on {SceneObject.Name}: state '{name}' is missing or named twice; the first one counts", SceneObject);
            }
        }

        // A null or unnamed state would break lookups later: keep them out of play with empty stand-ins.
        for (int i = 0; i < states.Length; i++)
        {
            states[i] ??= new AnimatorState();
        }

        if (defaultState.Length > 0 && !stateIndex.ContainsKey(defaultState))
        {
            Log.Error($"Animator on {SceneObject.Name}: default state '{defaultState}' does not exist; starting in the first state", SceneObject);
        }

        foreach (var t in transitions)
        {
            if (t is null)
            {
                continue;
            }

            bool anyState = t.from == AnimatorTransition.AnyState;
            int from = -1;
            if ((!anyState && !stateIndex.TryGetValue(t.from ?? string.Empty, out from)) || !stateIndex.TryGetValue(t.to ?? string.Empty, out int to))
            {
                Log.Error($"Animator on {SceneObject.Name}: transition '{t.from}' -> '{t.to}' names an unknown state and is ignored", SceneObject);
                continue;
            }

            var trigger = t.trigger ?? string.Empty;
            validTransitions.Add(new ValidTransition(anyState ? -1 : from, to, trigger));
            if (trigger.Length > 0)
            {
                knownTriggers.Add(trigger);
            }
        }

        // Room for every trigger to be pending at once, so a trigger set in play allocates nothing.
        pendingTriggers.EnsureCapacity(knownTriggers.Count);

        // A held state asks every frame whether it plays on: the answer is worked out once per state.
        endTransitions = new int[states.Length];
        for (int i = 0; i < states.Length; i++)
        {
            endTransitions[i] = EndTransitionOf(i);
        }

        heldState = -1;
        boundTracks = new BoundTrack[states.Length][];
        for (int i = 0; i < states.Length; i++)
        {
            var tracks = states[i].tracks ?? [];
            boundTracks[i] = new BoundTrack[tracks.Length];
            for (int j = 0; j < tracks.Length; j++)
            {
                boundTracks[i][j] = new BoundTrack { Track = tracks[j] ?? new AnimatorTrack() };
            }
        }
    }

    private readonly record struct ValidTransition(int From, int To, string Trigger);

    private struct BoundTrack
    {
        public AnimatorTrack Track;
        public SceneObject? Target;
        public UIRect? Rect;
        public Graphic? Graphic;
        public CanvasGroup? Group;
        public bool Reported;

        // The target's write count right after the held pose was written.
        public int Written;
    }
}
