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
    private readonly List<Canvas> running = [];
    private World? runningWorld;
    private long runningChanges;
    private readonly List<Graphic> hitOrder = [];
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
        var enabled = RunningCanvases(world);
        for (int i = 0; i < enabled.Count; i++)
        {
            var canvas = enabled[i];
            if (canvas.SceneObject.Parent?.GetComponentInSelfOrAncestors<Canvas>() is null)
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

    /// <summary>
    /// The enabled canvases in creation order. Finding them means looking at every live component,
    /// so the list is kept while no component starts or stops running.
    /// </summary>
    private List<Canvas> RunningCanvases(World world)
    {
        var lifecycle = world.Lifecycle;
        if (ReferenceEquals(world, runningWorld) && lifecycle.RunningChanges == runningChanges)
        {
            return running;
        }

        runningWorld = world;
        runningChanges = lifecycle.RunningChanges;
        running.Clear();
        var live = lifecycle.Live;
        for (int i = 0; i < live.Count; i++)
        {
            if (live[i] is Canvas { IsActiveAndEnabled: true } canvas)
            {
                running.Add(canvas);
            }
        }

        return running;
    }

    /// <summary>Every graphic to draw, first drawn first, into <paramref name="into"/> (cleared first).</summary>
    public void CollectGraphics(World world, List<Graphic> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        CollectCanvases(world, canvases);
        foreach (var canvas in canvases)
        {
            CollectGraphics(canvas.SceneObject, into);
        }
    }

    /// <summary>The top-most graphic that takes a press at a screen pixel, or null.</summary>
    public Graphic? Raycast(World world, Vector2 screenPixels)
    {
        CollectGraphics(world, hitOrder);
        for (int i = hitOrder.Count - 1; i >= 0; i--)
        {
            var g = hitOrder[i];
            if (g.PointerTarget && g.Rect is { } rect && CanvasGroup.BlocksPointerAt(g.SceneObject) && rect.ContainsScreenPoint(screenPixels))
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>
    /// Rects read their place lazily, but components also read plain transforms (a glide to an
    /// item): after a canvas changes size, every rect below it is placed again at once.
    /// </summary>
    private void RefreshCanvases(World world)
    {
        CollectCanvases(world, canvases);
        foreach (var canvas in canvases)
        {
            if (canvas.Refresh())
            {
                SyncRects(canvas.SceneObject);
            }
        }
    }

    private static void SyncRects(SceneObject o)
    {
        o.GetComponent<UIRect>()?.SyncWithAncestors();
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SyncRects(children[i]);
        }
    }

    private static void CollectGraphics(SceneObject o, List<Graphic> into)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
            {
                into.Add(g);
            }
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectGraphics(children[i], into);
        }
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
