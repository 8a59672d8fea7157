using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Game.Screens;

/// <summary>
/// One part of the UI that is shown and hidden with a transition. A view never runs its own
/// transitions: <see cref="Display"/> and <see cref="Hide"/> hand back routines that a caller (the
/// view stack) runs on a component of its own, since the view's object is inactive before a show
/// and is switched off before a hide ends. Whether a view is shown is whether its object is active.
/// </summary>
public class View : Component
{
    // Lets a fade end on the frame its length is reached when 1/60 s steps sum a hair short.
    private const double TimeEpsilon = 1e-6;

    public GameEvent onPrevious = new();

    /// <summary>Where "back" leads from this view; may be empty.</summary>
    [Setting]
    private View? previousView;

    /// <summary>Seconds of game time each transition lasts.</summary>
    [Setting]
    private float fixedDuration;

    /// <summary>Percent of the hide that must pass before the next view starts to show.</summary>
    [Setting]
    private float transition = 100f;

    private readonly List<Graphic> graphics = [];
    private RoutineBodies<ViewStep>? waits;

    /// <summary>Raises <see cref="onPrevious"/> on every read, also when there is no previous view.</summary>
    public View? PreviousView
    {
        get
        {
            onPrevious.Invoke();
            return previousView;
        }
    }

    public float FixedDuration => fixedDuration;

    /// <summary>Seconds between the start of this view's hide and the start of the next view's show.</summary>
    public float TransitionDuration => fixedDuration * Math.Clamp(transition / 100f, 0f, 1f);

    /// <summary>
    /// A transition, handed back as a routine body to run. Views make theirs with themselves, while
    /// the scene loads (one under an inactive parent comes alive only when it first shows, in play),
    /// and hand out an idle one (a view may show again while its last show still runs), so changing
    /// views allocates nothing.
    /// </summary>
    public virtual IEnumerator Display() => Waits.Idle();

    public virtual IEnumerator Hide() => Waits.Idle();

    private RoutineBodies<ViewStep> Waits => waits ??= new(static () => new ViewStep(static () => { }));

    /// <summary>Game time has not yet reached <paramref name="end"/>.</summary>
    protected bool Before(double end) => Clock.TimeExact + TimeEpsilon < end;

    /// <summary>Sets the pointer-target flag of the graphics on this object and its active descendants.</summary>
    protected void RaycastTarget(bool value)
    {
        SceneObject.GetComponentsInSelfAndActiveDescendants(graphics);
        foreach (var graphic in graphics)
        {
            graphic.PointerTarget = value;
        }

        graphics.Clear();
    }
}
