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

    private readonly RoutineBodies<ViewStep> shows;
    private readonly RoutineBodies<ViewStep> hides;

    public AnimationView()
    {
        shows = new(() => new ViewStep(BeginShow, () => FixedDuration, () => RaycastTarget(true)));
        hides = new(() => new ViewStep(BeginHide, () => FixedDuration, () => SceneObject.SetActive(false)));
        shows.Reserve(1);
        hides.Reserve(1);
    }

    public override IEnumerator Display() => shows.Idle();

    public override IEnumerator Hide() => hides.Idle();

    public void Validate(ValidationContext context)
    {
        if (GetComponent<Animator>() is { } own)
        {
            own.CheckTrigger(context, nameof(displayTriggerName), displayTriggerName);
            own.CheckTrigger(context, nameof(hideTriggerName), hideTriggerName);
        }
    }

    protected override void OnCreated() => animator = GetComponent<Animator>();

    private void BeginShow()
    {
        SceneObject.SetActive(true);
        Animator()?.SetTrigger(displayTriggerName);
    }

    // Presses stop the moment the view starts to leave, not when it has gone.
    private void BeginHide()
    {
        RaycastTarget(false);
        Animator()?.SetTrigger(hideTriggerName);
    }

    private Animator? Animator() => animator ??= GetComponent<Animator>();
}
