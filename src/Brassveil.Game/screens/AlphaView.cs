using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Game.Screens;

/// <summary>A view that fades its canvas group in and out, linearly over its fixed duration.</summary>
[RequiresComponent(typeof(CanvasGroup))]
public sealed class AlphaView : View
{
    private CanvasGroup? canvasGroup;

    private readonly RoutineBodies<Fade> shows;
    private readonly RoutineBodies<Fade> hides;

    public AlphaView()
    {
        shows = new(() => new Fade(this, shows: true));
        hides = new(() => new Fade(this, shows: false));
        shows.Reserve(1);
        hides.Reserve(1);
    }

    public override IEnumerator Display() => shows.Idle();

    public override IEnumerator Hide() => hides.Idle();

    protected override void OnCreated() => canvasGroup = GetComponent<CanvasGroup>();

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group is not null)
        {
            group.Alpha = alpha;
        }
    }

    // A view under an inactive parent is not created yet when a hide asks for its group.
    private CanvasGroup? Group()
    {
        if (canvasGroup is null)
        {
            canvasGroup = GetComponent<CanvasGroup>();
            if (canvasGroup is null)
            {
                Log.Error($"The view '{SceneObject.Path}' has no canvas group to fade", SceneObject);
            }
        }

        return canvasGroup;
    }

    /// <summary>
    /// A show (the object on, then alpha 0 to 1) or a hide (1 to 0, then the object off), linear in
    /// game time over the fixed duration. The time test comes first, so a duration of 0 or less
    /// never divides.
    /// </summary>
    private sealed class Fade(AlphaView view, bool shows) : RoutineBody
    {
        private bool started;
        private CanvasGroup? group;
        private double start;
        private double end;

        public override bool MoveNext()
        {
            if (!started)
            {
                started = true;
                if (shows)
                {
                    view.SceneObject.SetActive(true);
                }

                group = view.Group();
                start = view.Clock.TimeExact;
                end = start + view.FixedDuration;
            }

            if (view.Before(end))
            {
                float t = (float)((view.Clock.TimeExact - start) / view.FixedDuration);
                SetAlpha(group, shows ? t : 1f - t);
                Current = null;
                return true;
            }

            SetAlpha(group, shows ? 1f : 0f);
            if (!shows)
            {
                view.SceneObject.SetActive(false);
            }

            return false;
        }

        protected override void Restarting() => started = false;
    }
}
