/*
 * Checks an animator's settings before play without building or starting the state machine.
 * Validate gathers the state names first, then holds the default state and the transitions against
 * them, then resolves the tracks on the scene, and last compares the calls wired to this animator
 * with the names and triggers collected on the way. CheckTrigger and UsesTrigger answer the same
 * trigger question for other components. Faults go to the validation context and the checks carry
 * on, so one pass can report several.
 */
namespace Brassveil.Runtime;

// The scene check of an animator: what its states, transitions, tracks and callers name must exist.
public sealed partial class Animator
{
    /// <summary>The check of a component that sets this animator's triggers by names in its own settings.</summary>
    public void CheckTrigger(ValidationContext context, string field, string trigger)
    {
        if (!UsesTrigger(trigger))
        {
            context.Fail(field, $"no transition of the Animator on '{SceneObject.Path}' waits for the trigger '{trigger}'");
        }
    }

    /// <summary>Whether a transition waits for the trigger, read from the data alone (for other components' checks).</summary>
    public bool UsesTrigger(string name)
    {
        // Own states or transitions win over the controller's, by the same test EnsureBuilt uses
        // to pick what plays.
        foreach (var t in controller is null || states.Length > 0 || transitions.Length > 0 ? transitions : controller.transitions)
        {
            if (t is not null && t.trigger == name)
            {
                return true;
            }
        }

        return false;
    }

    public void Validate(ValidationContext context)
    {
        if (controller is not null && (states.Length > 0 || transitions.Length > 0))
        {
            context.Fail("controller", $"has both the controller '{controller.SharedName}' and its own states or transitions; keep one");
        }

        // Here a controller wins whenever one is set; having both was already reported above.
        var (ownStates, ownTransitions) = controller is null ? (states, transitions) : (controller.states, controller.transitions);

        // Faults inside a shared controller are named through the animator's "controller" field.
        string Where(string field) => controller is null ? field : "controller";
        // Where drops the index for a shared controller, so the message carries it:
        // "states[2].name" becomes "controller", with "state 2" after this prefix.
        string In() => controller is null ? "" : $"controllers/{controller.SharedName}.json: ";

        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < ownStates.Length; i++)
        {
            var state = ownStates[i];
            // The tests run in order, so Add sees only real names. For "Idle", "", "Idle", state 1
            // is unnamed, state 2 is a second 'Idle', and the set holds just "Idle".
            if (state is null || state.name.Length == 0 || !names.Add(state.name))
            {
                context.Fail(Where($"states[{i}].name"), $"{In()}state {i} is {(state is null || state.name.Length == 0 ? "unnamed" : $"a second '{state.name}'")}");
            }
        }

        // The animator's own default goes before the controller's, as in play. Empty is valid and
        // means the first state.
        string start = defaultState.Length > 0 || controller is null ? defaultState : controller.defaultState;
        if (start.Length > 0 && !names.Contains(start))
        {
            context.Fail(defaultState.Length > 0 ? "defaultState" : "controller", $"{(defaultState.Length > 0 ? "" : In())}default state '{start}' is not one of the states ({string.Join(", ", names)})");
        }

        var triggers = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < ownTransitions.Length; i++)
        {
            var t = ownTransitions[i];
            if (t is null)
            {
                continue;
            }

            if (t.from != AnimatorTransition.AnyState && !names.Contains(t.from))
            {
                context.Fail(Where($"transitions[{i}].from"), $"{In()}transition {i} leaves '{t.from}', which is not a state");
            }

            if (!names.Contains(t.to))
            {
                context.Fail(Where($"transitions[{i}].to"), $"{In()}transition {i} goes to '{t.to}', which is not a state");
            }

            // An empty trigger marks a transition taken at the state's end, so no call can name
            // it.
            if (t.trigger.Length > 0)
            {
                triggers.Add(t.trigger);
            }
        }

        for (int i = 0; i < ownStates.Length; i++)
        {
            var tracks = ownStates[i].tracks ?? [];
            for (int j = 0; j < tracks.Length; j++)
            {
                if (TrackFault(tracks[j]) is { } fault)
                {
                    context.Fail(Where($"states[{i}].tracks[{j}].target"), $"{In()}state '{ownStates[i].name}': {fault}");
                }
            }
        }

        foreach (var call in context.CallsTo(this))
        {
            if (!call.HasArgument || call.Argument is not string name)
            {
                continue;
            }

            // The "or" belongs to the pattern and binds tighter than &&, so the lookup applies to
            // both methods.
            if (call.Method is nameof(SetTrigger) or nameof(ResetTrigger) && !triggers.Contains(name))
            {
                context.Fail(call, $"{call.Method} '{name}' on '{SceneObject.Path}': no transition of its animator waits for that trigger ({string.Join(", ", triggers)})");
            }

            if (call.Method == nameof(Play) && !names.Contains(name))
            {
                context.Fail(call, $"Play '{name}' on '{SceneObject.Path}': its animator has no such state ({string.Join(", ", names)})");
            }
        }
    }

    /// <summary>Why a track cannot drive anything, or null when its target is there with what the property needs.</summary>
    private string? TrackFault(AnimatorTrack? track)
    {
        if (track is null)
        {
            return null;
        }

        string path = track.target;
        // The path rule must stay the same as in Bind, or the check would accept tracks that fail
        // in play.
        var target = path.Length == 0 || path == "." ? SceneObject : SceneObject.FindDescendant(path);
        if (target is null)
        {
            return $"no object '{path}' below '{SceneObject.Path}' for {track.property}";
        }

        // Scale and rotation need no component, as they are written to the transform; GroupAlpha,
        // for one, needs a CanvasGroup.
        var needs = Needs(track.property);
        if (needs is not null && !Has(target, needs))
        {
            return $"'{target.Path}' has no {needs.Name} for {track.property}";
        }

        return null;
    }
}
