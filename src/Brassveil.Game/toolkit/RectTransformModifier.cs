/*
 * Lets callers change one aspect of a UI rect with a single value. Each public operation wraps its
 * change in a lambda and hands it to Edit, which gets the rect through the cached lookup and
 * applies the change at once. Single-axis operations read the current vector and write it back
 * whole, so the other axes keep their values.
 */
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>
/// Exposes its UI rect's edges, size, anchored position, pivot and scale as one-argument
/// operations. The edge setters take insets measured inward from the anchors, in canvas units.
/// </summary>
[RequiresComponent(typeof(UIRect))]
public sealed class RectTransformModifier : Component
{
    /// <summary>
    /// Cache only: it may be null or hold a destroyed rect, so operations go through Rect instead
    /// of reading it.
    /// </summary>
    private UIRect? myRectTransform;

    // Looked up again, and kept, whenever it is found missing.
    private UIRect? Rect => myRectTransform is { IsDestroyed: false } rect ? rect : myRectTransform = GetComponent<UIRect>();

    /// <summary>
    /// The sign is flipped because the inset counts inward from the upper corner: SetTop(20) stores
    /// -20 in OffsetMax.Y, and a negative inset pushes the edge outward.
    /// </summary>
    public void SetTop(float v) => Edit(r => r.OffsetMax = new Vector2(r.OffsetMax.X, -v));

    public void SetBottom(float v) => Edit(r => r.OffsetMin = new Vector2(r.OffsetMin.X, v));

    public void SetLeft(float v) => Edit(r => r.OffsetMin = new Vector2(v, r.OffsetMin.Y));

    public void SetRight(float v) => Edit(r => r.OffsetMax = new Vector2(-v, r.OffsetMax.Y));

    public void SetHeight(float height) => Edit(r => r.SizeDelta = r.SizeDelta with { Y = height });

    public void SetWidth(float width) => Edit(r => r.SizeDelta = r.SizeDelta with { X = width });

    /// <summary>
    /// Sets width and height alike: 50 gives a SizeDelta of (50, 50).
    /// </summary>
    public void SetWeight(float weight) => Edit(r => r.SizeDelta = new Vector2(weight));

    public void SetWeight(Vector2 weight) => Edit(r => r.SizeDelta = weight);

    public void SetAnchoredPosX(float x) => Edit(r => r.AnchoredPosition = r.AnchoredPosition with { X = x });

    public void SetAnchoredPosY(float y) => Edit(r => r.AnchoredPosition = r.AnchoredPosition with { Y = y });

    public void SetPivot(Vector2 pivot) => Edit(r => r.Pivot = pivot);

    public void SetPivotX(float x) => Edit(r => r.Pivot = r.Pivot with { X = x });

    public void SetPivotY(float y) => Edit(r => r.Pivot = r.Pivot with { Y = y });

    public void SetScale(Vector3 scale) => Edit(r => r.LocalScale = scale);

    public void SetScale(float scale) => Edit(r => r.LocalScale = new Vector3(scale));

    public void SetScaleX(float x) => Edit(r => r.LocalScale = r.LocalScale with { X = x });

    public void SetScaleY(float y) => Edit(r => r.LocalScale = r.LocalScale with { Y = y });

    public void SetScaleZ(float z) => Edit(r => r.LocalScale = r.LocalScale with { Z = z });

    /// <summary>
    /// Adds rather than multiplies, and repeated calls accumulate: from 1, two calls with 0.5 give
    /// 2.
    /// </summary>
    public void AddScaleX(float x) => Edit(r => r.LocalScale += new Vector3(x, 0f, 0f));

    public void AddScaleY(float y) => Edit(r => r.LocalScale += new Vector3(0f, y, 0f));

    public void AddScaleZ(float z) => Edit(r => r.LocalScale += new Vector3(0f, 0f, z));

    protected override void OnCreated() => myRectTransform = GetComponent<UIRect>();

    /// <summary>
    /// With no rect to be found, the change is dropped silently.
    /// </summary>
    private void Edit(Action<UIRect> change)
    {
        if (Rect is { } rect)
        {
            change(rect);
        }
    }
}
