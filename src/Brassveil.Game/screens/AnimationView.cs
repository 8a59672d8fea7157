using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Game.Screens;

/// <summary>
/// A view whose transitions are animator states: it sets a trigger and waits its fixed duration,
/// which must match the clips. It takes pointer input only while fully shown.
/// </summary>
[RequiresComponent(typeof(Animator))]
public sealed class AnimationView : View, IValidated
{
    [Setting]
    private string displayTriggerName = "Display";

    [Setting]
    private string hideTriggerName = "Hide";

    private Animator? animator;

    public override IEnumerator Display()
    {
        SceneObject.SetActive(true);
        Animator()?.SetTrigger(displayTriggerName);
        yield return Wait.Seconds(FixedDuration);
        RaycastTarget(true);
    }

    public override IEnumerator Hide()
    {
        // Presses stop the moment the view starts to leave, not when it has gone.
        RaycastTarget(false);
        Animator()?.SetTrigger(hideTriggerName);
        yield return Wait.Seconds(FixedDuration);
        SceneObject.SetActive(false);
    }

    public void Validate(ValidationContext context)
    {
        if (GetComponent<Animator>() is { } own)
        {
            own.CheckTrigger(context, nameof(displayTriggerName), displayTriggerName);
            own.CheckTrigger(context, nameof(hideTriggerName), hideTriggerName);
        }
    }

    protected override void OnCreated() => animator = GetComponent<Animator>();

    private Animator? Animator() => animator ??= GetComponent<Animator>();
}
