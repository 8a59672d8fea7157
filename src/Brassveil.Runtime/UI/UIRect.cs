using System.Numerics;

namespace Brassveil.Runtime;

/// <summary>
/// Places a UI element inside its parent's rectangle. The anchors mark two points of the parent
/// rectangle as fractions (lower left, upper right); <see cref="SizeDelta"/> is the element's size
/// minus the distance between them; <see cref="AnchoredPosition"/> is the pivot's offset from the
/// anchors' reference point; <see cref="Pivot"/> is that point in the element, (0, 0) lower left
/// to (1, 1) upper right. All but the anchors and pivot are in canvas units.
/// <para>
/// The rect keeps its object's transform in step: the transform's local position is the pivot
/// relative to the parent's pivot, its local scale is the rect's scale, and its world position is
/// in canvas units. Moving the transform (a glide, a re-parent that keeps the world position) moves
/// the rect: the next read takes the new place into <see cref="AnchoredPosition"/>.
/// </para>
/// <para>
/// Scene data authors <c>anchoredPosition</c> and <c>sizeDelta</c>. A rect stretched between its
/// anchors with insets left l, bottom b, right r and top t has sizeDelta (−(l + r), −(b + t)) and,
/// with the pivot at the centre, anchoredPosition ((l − r) / 2, (b − t) / 2).
/// </para>
/// </summary>
public sealed class UIRect : Component
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    [Setting]
    private Vector2 anchorMin = Middle;

    [Setting]
    private Vector2 anchorMax = Middle;

    [Setting]
    private Vector2 pivot = Middle;

    [Setting]
    private Vector2 anchoredPosition;

    [Setting]
    private Vector2 sizeDelta = new(100f, 100f);

    // What the rect last wrote to its transform, to tell its own writes from outside moves.
    private bool synced;
    private Vector2 lastLocal;
    private SceneObject? lastParent;
    private RectBounds localBounds;

    // What the rect takes its place from, looked up again once any object's parent or components changed.
    private long linkedAt = -1;
    private Canvas? ownCanvas;
    private UIRect? parentRect;
    private Canvas? parentCanvas;
    private KeptLookup<Canvas> canvas;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Change(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Change(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Change(ref pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchoredPosition;
        }

        set => Change(ref anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Change(ref sizeDelta, value);
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor, in canvas units.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            Sync();
            return anchoredPosition - (sizeDelta * pivot);
        }

        set
        {
            Sync();
            var shift = value - (anchoredPosition - (sizeDelta * pivot));
            sizeDelta -= shift;
            anchoredPosition += shift * (Vector2.One - pivot);
            Sync();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor, in canvas units.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            Sync();
            return anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        }

        set
        {
            Sync();
            var shift = value - (anchoredPosition + (sizeDelta * (Vector2.One - pivot)));
            sizeDelta += shift;
            anchoredPosition += shift * pivot;
            Sync();
        }
    }

    /// <summary>The object's local scale; it scales the element and its children about the pivot.</summary>
    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The element's rectangle relative to its pivot, unscaled, in canvas units.</summary>
    public RectBounds Rect
    {
        get
        {
            Sync();
            return localBounds;
        }
    }

    /// <summary>The element's width and height in canvas units, before scaling.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The pivot's position in canvas space (canvas units, origin lower left); z is kept as it is.</summary>
    public Vector3 Position
    {
        get
        {
            SyncWithAncestors();
            return Transform.Position;
        }

        set
        {
            SyncWithAncestors();
            Transform.Position = value;
            Sync();
        }
    }

    /// <summary>The nearest canvas on this object or above it; null for a rect outside any canvas.</summary>
    public Canvas? Canvas => canvas.Get(SceneObject, static o => o.GetComponentInSelfOrAncestors<Canvas>());

    /// <summary>The bounding box of the scaled (and turned) element in canvas space.</summary>
    public RectBounds WorldBounds
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            GetWorldCorners(corners);
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return new RectBounds(min, max);
        }
    }

    /// <summary>The bounding box in screen pixels (origin lower left, y up).</summary>
    public RectBounds ScreenBounds => WorldBounds.Scaled(Canvas?.ScaleFactor ?? 1f);

    /// <summary>The four corners in canvas space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }

        SyncWithAncestors();
        var r = localBounds;
        var m = Transform.LocalToWorld;
        corners[0] = ToPlane(Vector3.Transform(new Vector3(r.Min.X, r.Min.Y, 0f), m));
        corners[1] = ToPlane(Vector3.Transform(new Vector3(r.Min.X, r.Max.Y, 0f), m));
        corners[2] = ToPlane(Vector3.Transform(new Vector3(r.Max.X, r.Max.Y, 0f), m));
        corners[3] = ToPlane(Vector3.Transform(new Vector3(r.Max.X, r.Min.Y, 0f), m));
    }

    /// <summary>Whether a point of canvas space lies on the element, its scale and turn included.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        SyncWithAncestors();
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inverse))
        {
            // A zero scale collapses the element: nothing lies on it.
            return false;
        }

        var local = Vector3.Transform(new Vector3(canvasPoint, 0f), inverse);
        return localBounds.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Whether a screen pixel (origin lower left) lies on the element.</summary>
    public bool ContainsScreenPoint(Vector2 screenPixels) => ContainsCanvasPoint(screenPixels / (Canvas?.ScaleFactor ?? 1f));

    /// <summary>
    /// Brings this rect and every rect above it up to date: a parent's new size moves its children,
    /// and a transform moved from outside becomes the new anchored position.
    /// </summary>
    public void SyncWithAncestors() => Sync();

    protected override void OnCreated() => Sync();

    private static Vector2 ToPlane(Vector3 v) => new(v.X, v.Y);

    /// <summary>The parent's rectangle relative to the parent's pivot, brought up to date first.</summary>
    private RectBounds ParentBounds()
    {
        if (parentRect is not null)
        {
            return parentRect.Rect;
        }

        if (parentCanvas is not null)
        {
            parentCanvas.DriveTransform();
            return parentCanvas.LocalBounds;
        }

        // Under a plain object (or none) the anchors collapse onto its origin.
        return default;
    }

    private void Link(SceneObject o, long structure)
    {
        ownCanvas = o.GetComponent<Canvas>();
        var parent = o.Parent;
        parentRect = parent?.GetComponent<UIRect>();
        parentCanvas = parentRect is null ? parent?.GetComponent<Canvas>() : null;
        linkedAt = structure;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        Sync();
        field = value;
        Sync();
    }

    private void Sync()
    {
        var o = SceneObject;
        long structure = o.World.StructureChanges;
        if (linkedAt != structure)
        {
            Link(o, structure);
        }

        if (ownCanvas is not null)
        {
            // The canvas drives its own rect: the whole screen.
            ownCanvas.DriveTransform();
            localBounds = ownCanvas.LocalBounds;
            return;
        }

        var parentBounds = ParentBounds();
        var anchorLow = parentBounds.PointAt(anchorMin);
        var anchorHigh = parentBounds.PointAt(anchorMax);
        var size = anchorHigh - anchorLow + sizeDelta;
        var reference = anchorLow + ((anchorHigh - anchorLow) * pivot);

        var t = o.Transform;
        var local = t.LocalPosition;
        var parent = o.Parent;
        if (synced && (parent != lastParent || local.X != lastLocal.X || local.Y != lastLocal.Y))
        {
            anchoredPosition = new Vector2(local.X, local.Y) - reference;
        }

        var wanted = reference + anchoredPosition;
        if (local.X != wanted.X || local.Y != wanted.Y)
        {
            t.LocalPosition = new Vector3(wanted, local.Z);
        }

        lastLocal = wanted;
        lastParent = parent;
        synced = true;
        localBounds = new RectBounds(-pivot * size, (Vector2.One - pivot) * size);
    }
}
