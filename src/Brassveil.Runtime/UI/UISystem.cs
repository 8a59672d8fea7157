using System.Numerics;

namespace Brassveil.Runtime;

/// <summary>
/// The UI's part of the frame loop. Right after input is sampled it routes the primary pointer:
/// a press goes to the top-most pointer target under it (see <see cref="IPointerTarget"/>). It
/// also lists the graphics in draw order for the host's UI pass: canvases by sorting order, then
/// creation order; inside a canvas, hierarchy order, a parent before its children and later
/// siblings on top. A canvas installs the system in its world when it is created.
/// </summary>
public sealed class UISystem : IFrameSystem
{
    private readonly List<Canvas> canvases = [];
    private readonly List<IPointerTarget> handlers = [];
    private SceneObject? pressed;

    /// <summary>The object that took the current press; null while the pointer is up or pressed on nothing.</summary>
    public SceneObject? Pressed => pressed;

    /// <summary>The world's UI system, added to its frame loop on first use.</summary>
    public static UISystem EnsureInstalled(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetService<UISystem>() is { } existing)
        {
            return existing;
        }

        var system = new UISystem();
        world.SetService(system);
        world.AddSystem(system);
        return system;
    }

    public FramePhaseSet Phases => FramePhaseSet.AfterInput;

    public void Run(World world, FramePhase phase)
    {
        if (phase == FramePhase.AfterInput)
        {
            RefreshCanvases(world);
            RoutePointer(world);
        }
    }

    /// <summary>Enabled canvases on active objects, in draw order, into <paramref name="into"/> (cleared first).</summary>
    public void CollectCanvases(World world, List<Canvas> into)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var all = world.Lifecycle.LiveOf<Canvas>().Items;
        for (int i = 0; i < all.Count; i++)
        {
            var canvas = all[i];
            if (IsRoot(canvas))
            {
                // Insertion keeps creation order among equal sorting orders without allocating.
                int at = into.Count;
                while (at > 0 && into[at - 1].SortingOrder > canvas.SortingOrder)
                {
                    at--;
                }

                into.Insert(at, canvas);
            }
        }
    }

    /// <summary>Every graphic to draw, first drawn first, into <paramref name="into"/> (cleared first).</summary>
    public void CollectGraphics(World world, List<Graphic> into) => CollectGraphics(world, into, null);

    /// <summary>
    /// Every graphic to draw, as above; <paramref name="masks"/> (cleared first, when given) gets,
    /// for each, the nearest enabled <see cref="RectMask"/> on its object or above it, or null.
    /// </summary>
    public void CollectGraphics(World world, List<Graphic> into, List<RectMask?>? masks)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        masks?.Clear();
        CollectCanvases(world, canvases);
        foreach (var canvas in canvases)
        {
            CollectGraphics(canvas.SceneObject, into, masks, null);
        }
    }

    /// <summary>The top-most graphic that takes a press at a screen pixel, or null.</summary>
    public Graphic? Raycast(World world, Vector2 screenPixels)
    {
        // The draw order walked backwards, so the walk stops at the hit instead of listing every graphic first.
        CollectCanvases(world, canvases);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (HitFromTop(canvases[i].SceneObject, screenPixels, null) is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>
    /// Rects read their place lazily, but components also read plain transforms (a glide to an
    /// item): after a canvas changes size, every rect below it is placed again at once.
    /// </summary>
    private static void RefreshCanvases(World world)
    {
        // In creation order, not draw order: root canvases' trees are apart, so no order shows.
        var all = world.Lifecycle.LiveOf<Canvas>().Items;
        for (int i = 0; i < all.Count; i++)
        {
            if (IsRoot(all[i]) && all[i].Refresh())
            {
                SyncRects(all[i].SceneObject);
            }
        }
    }

    /// <summary>An enabled canvas on an active object with no canvas above it: one that is drawn.</summary>
    private static bool IsRoot(Canvas canvas) =>
        canvas.IsActiveAndEnabled && canvas.SceneObject.Parent?.GetComponentInSelfOrAncestors<Canvas>() is null;

    private static void SyncRects(SceneObject o)
    {
        o.GetComponent<UIRect>()?.SyncWithAncestors();
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SyncRects(children[i]);
        }
    }

    private static void CollectGraphics(SceneObject o, List<Graphic> into, List<RectMask?>? masks, RectMask? mask)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        int first = into.Count;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
            {
                into.Add(g);
                masks?.Add(mask);
            }
            else if (components[i] is RectMask { IsActiveAndEnabled: true } own)
            {
                mask = own;
            }
        }

        // A mask listed after a graphic of its own object clips that graphic too.
        if (masks is not null)
        {
            for (int i = first; i < into.Count; i++)
            {
                masks[i] = mask;
            }
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectGraphics(children[i], into, masks, mask);
        }
    }

    /// <summary>
    /// The top-most graphic of the subtree that takes a press at the pixel: the later children's first,
    /// each one's from its top, then the object's own from the last. <paramref name="mask"/> is the one above.
    /// </summary>
    private static Graphic? HitFromTop(SceneObject o, Vector2 screenPixels, RectMask? mask)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        // The object's own mask clips all of its graphics, wherever it is listed among them.
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask { IsActiveAndEnabled: true } own)
            {
                mask = own;
            }
        }

        var children = o.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (HitFromTop(children[i], screenPixels, mask) is { } hit)
            {
                return hit;
            }
        }

        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true, PointerTarget: true } g && g.Rect is { } rect && CanvasGroup.BlocksPointerAt(o)
                && rect.ContainsScreenPoint(screenPixels) && (mask is null || mask.ContainsScreenPoint(screenPixels)))
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>The nearest object at or above the hit that has an enabled pointer handler.</summary>
    private static SceneObject? HandlerObject(Graphic? hit)
    {
        for (var o = hit?.SceneObject; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerTarget && components[i].IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }

        return null;
    }

    private void RoutePointer(World world)
    {
        var pointer = world.Input.Pointer;
        if (!pointer.Down && !pointer.Up)
        {
            return;
        }

        var position = world.Input.PointerPosition;
        var hit = Raycast(world, position);
        var canvas = hit?.Rect?.Canvas;
        var e = new PointerEvent(position, canvas is null ? position : canvas.ScreenToCanvas(position), hit);
        if (pointer.Down)
        {
            pressed = HandlerObject(hit);
            Send(world, pressed, e, PointerPhase.Down);
            return;
        }

        var target = pressed;
        pressed = null;
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        Send(world, target, e, PointerPhase.Up);
        if (HandlerObject(hit) == target)
        {
            Send(world, target, e, PointerPhase.Click);
        }
    }

    private void Send(World world, SceneObject? target, in PointerEvent e, PointerPhase phase)
    {
        if (target is null)
        {
            return;
        }

        // Copied first: a handler may add or remove components, or destroy the object.
        handlers.Clear();
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerTarget handler && components[i].IsActiveAndEnabled)
            {
                handlers.Add(handler);
            }
        }

        foreach (var handler in handlers)
        {
            try
            {
                switch (phase)
                {
                    case PointerPhase.Down:
                        handler.OnPointerDown(e);
                        break;
                    case PointerPhase.Up:
                        handler.OnPointerUp(e);
                        break;
                    default:
                        handler.OnPointerClick(e);
                        break;
                }
            }
            catch (Exception ex)
            {
                world.Log.Error($"Pointer {phase} on {target.Name} failed: {ex}", target);
            }
        }
    }

    private enum PointerPhase
    {
        Down,
        Up,
        Click,
    }
}
