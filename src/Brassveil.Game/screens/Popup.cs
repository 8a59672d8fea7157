using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Game.Screens;

/// <summary>
/// Shows one short message in an animated panel, keeps it up for a while and hides it again. One
/// message at a time: a request that comes while one is up is dropped, not queued.
/// </summary>
[RequiresComponent(typeof(Animator))]
public sealed class Popup : Component, IValidated
{
    [Setting]
    private string message = "Your message here...";

    /// <summary>Seconds of game time the message stays up beyond the show animation.</summary>
    [Setting]
    private float duration = 1f;

    [Setting]
    private string displayTriggerName = "Display";

    [Setting]
    private string hideTriggerName = "Hide";

    private bool popupShown;
    private Animator? animator;
    private Text? text;
    private Routine? showing;

    public bool PopupShown => popupShown;

    public void Display() => Display(message);

    public void Display(string message)
    {
        if (popupShown)
        {
            return;
        }

        var routine = StartRoutine(Show(message));
        showing = routine is { IsRunning: true } ? routine : null;
    }

    public void Validate(ValidationContext context)
    {
        if (GetComponent<Animator>() is { } own)
        {
            own.CheckTrigger(context, nameof(displayTriggerName), displayTriggerName);
            own.CheckTrigger(context, nameof(hideTriggerName), hideTriggerName);
        }
    }

    protected override void OnCreated()
    {
        animator = GetComponent<Animator>();
        var labels = SceneObject.GetComponentsInSelfAndActiveDescendants<Text>();
        text = labels.Count > 0 ? labels[0] : null;
    }

    /// <summary>
    /// A message cut short by a disable would otherwise leave the popup marked as showing, and it
    /// would drop every later request.
    /// </summary>
    protected override void OnDisabled()
    {
        StopRoutine(showing);
        showing = null;
        popupShown = false;
    }

    private IEnumerator Show(string shown)
    {
        popupShown = true;
        if (text is not null)
        {
            text.SetText(shown);
        }
        else
        {
            Log.Error("There is no text in children to display popup message", SceneObject);
        }

        animator?.SetTrigger(displayTriggerName);
        yield return Wait.Seconds(StateLength() + duration);
        animator?.SetTrigger(hideTriggerName);
        yield return Wait.Seconds(StateLength());
        popupShown = false;
        showing = null;
    }

    private float StateLength() => animator is null ? 0f : animator.GetCurrentStateInfo(0).Length;
}
