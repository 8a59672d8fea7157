using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>
/// Scrolls a row of items sideways inside this object's rect: the pointer drags it, the arrow
/// buttons step it, and it stops at either end. The content's pivot and anchors sit at its left
/// edge, so its anchored x runs from 0 (first item at the left) down to the overflow.
/// </summary>
public sealed class CarouselScroll : Component
{
    [Setting]
    private UIRect? content;

    /// <summary>Canvas units one arrow press moves the row.</summary>
    [Setting]
    private float step = 500f;

    private UIRect? viewport;
    private bool dragging;
    private float lastPointerX;

    /// <summary>The row's anchored x: 0 at the start, negative once scrolled.</summary>
    public float Offset => content?.AnchoredPosition.X ?? 0f;

    /// <summary>How far the row can move: its width beyond the viewport's, in canvas units.</summary>
    public float Overflow => content is null || viewport is null ? 0f : MathF.Max(0f, content.Size.X - viewport.Size.X);

    public void ScrollNext() => ScrollBy(-step);

    public void ScrollPrevious() => ScrollBy(step);

    /// <summary>Moves the row by canvas units, positive to the right, within its ends.</summary>
    public void ScrollBy(float canvasUnits)
    {
        if (content is null)
        {
            return;
        }

        float x = Math.Clamp(content.AnchoredPosition.X + canvasUnits, -Overflow, 0f);
        content.AnchoredPosition = new Vector2(x, content.AnchoredPosition.Y);
    }

    protected override void OnCreated()
    {
        viewport = GetComponent<UIRect>();
        if (viewport is null || content is null)
        {
            Log.Error($"The carousel {SceneObject.Name} needs a UI rect and a content rect", SceneObject);
        }
    }

    protected override void OnFrame()
    {
        if (viewport is null)
        {
            return;
        }

        var pointer = World.Input.Pointer;
        var at = World.Input.PointerPosition;
        float scale = viewport.Canvas?.ScaleFactor ?? 1f;
        if (pointer.Down)
        {
            dragging = viewport.ContainsScreenPoint(at);
            lastPointerX = at.X;
        }
        else if (dragging && pointer.Held)
        {
            ScrollBy((at.X - lastPointerX) / scale);
            lastPointerX = at.X;
        }
        else
        {
            dragging = false;
        }
    }
}
