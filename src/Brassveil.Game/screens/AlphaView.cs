using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Game.Screens;

/// <summary>A view that fades its canvas group in and out, linearly over its fixed duration.</summary>
[RequiresComponent(typeof(CanvasGroup))]
public sealed class AlphaView : View
{
    private CanvasGroup? canvasGroup;

    public override IEnumerator Display()
    {
        SceneObject.SetActive(true);
        var group = Group();
        double fadeStartTime = Clock.TimeExact;
        double fadeEndTime = fadeStartTime + FixedDuration;

        // The time test comes first, so a duration of 0 or less never divides.
        while (Before(fadeEndTime))
        {
            SetAlpha(group, (float)((Clock.TimeExact - fadeStartTime) / FixedDuration));
            yield return null;
        }

        SetAlpha(group, 1f);
    }

    public override IEnumerator Hide()
    {
        var group = Group();
        double fadeStartTime = Clock.TimeExact;
        double fadeEndTime = fadeStartTime + FixedDuration;
        while (Before(fadeEndTime))
        {
            SetAlpha(group, 1f - (float)((Clock.TimeExact - fadeStartTime) / FixedDuration));
            yield return null;
        }

        SetAlpha(group, 0f);
        SceneObject.SetActive(false);
    }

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
}
