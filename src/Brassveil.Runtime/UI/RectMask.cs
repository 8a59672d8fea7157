using System.Numerics;

namespace Brassveil.Runtime;

/// <summary>
/// Keeps the UI below its object inside its rect: what lies outside is neither drawn nor takes a
/// press, so a row scrolled within a panel stays in the panel. Masks inside masks clip to both.
/// The clip is the rect's bounding box in canvas space, so a turned mask clips to the box around it.
/// </summary>
[RequiresComponent(typeof(UIRect))]
public sealed class RectMask : Component
{
    /// <summary>The canvas-space area that the UI below may use; empty (zero size) when the masks do not overlap.</summary>
    public RectBounds ClipBounds
    {
        get
        {
            var clip = SceneObject.GetComponent<UIRect>()?.WorldBounds ?? default;
            for (var o = SceneObject.Parent; o is not null; o = o.Parent)
            {
                if (o.GetComponent<RectMask>() is { IsActiveAndEnabled: true } outer)
                {
                    // The nearest outer mask already holds every mask above it.
                    return Intersect(clip, outer.ClipBounds);
                }
            }

            return clip;
        }
    }

    /// <summary>Whether a screen pixel (origin lower left) lies inside the clip.</summary>
    public bool ContainsScreenPoint(Vector2 screenPixels)
    {
        float scale = SceneObject.GetComponentInSelfOrAncestors<Canvas>()?.ScaleFactor ?? 1f;
        var clip = ClipBounds;
        return clip.Width > 0f && clip.Height > 0f && clip.Contains(screenPixels / scale);
    }

    private static RectBounds Intersect(RectBounds a, RectBounds b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return new RectBounds(min, max);
    }
}
