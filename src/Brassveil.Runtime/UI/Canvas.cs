using System.Numerics;

namespace Brassveil.Runtime;

/// <summary>
/// A screen-space canvas: the root of a UI tree. Its size in canvas units is the screen size
/// divided by <see cref="ScaleFactor"/>, which follows the screen from a reference resolution,
/// matching width or height by a factor between 0 (width) and 1 (height). Canvas space has its
/// origin at the lower-left corner of the screen and y up; a UI rect's world position is in it.
/// The canvas drives its own transform so that its centre sits at the middle of that space.
/// Canvases are root objects; several draw in <see cref="SortingOrder"/>, then creation order.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The portrait phone screen the layout is authored for, in pixels.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    [Setting]
    private Vector2 referenceResolution = DefaultReferenceResolution;

    [Setting]
    private float matchWidthOrHeight = 0.5f;

    [Setting]
    private int sortingOrder;

    private Vector2 lastSize;

    // The size the transform was last driven for and the transform's version then: while both hold, it is still as driven.
    private Vector2 drivenSize = new(float.NaN);
    private int drivenVersion;

    // The scale factor as last worked out and what it was worked out from: the canvases are asked
    // for it several times a frame, and the screen seldom changes.
    private float scaleFactor = 1f;
    private Vector2 scaleScreen;
    private Vector2 scaleReference;
    private int scaleMatchBits;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    /// <summary>0 scales with the screen's width, 1 with its height, in between on a logarithmic blend.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Higher orders draw later, on top, and take the pointer first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>Screen size in pixels, as the platform reports it.</summary>
    public Vector2 ScreenSize => new(Math.Max(1, World.Platform.ScreenWidth), Math.Max(1, World.Platform.ScreenHeight));

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFactorFor(ScreenSize);

    /// <summary>The canvas's extent in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var screen = ScreenSize;
            return screen / ScaleFactorFor(screen);
        }
    }

    private float ScaleFactorFor(Vector2 screen)
    {
        int matchBits = BitConverter.SingleToInt32Bits(matchWidthOrHeight);
        if (screen != scaleScreen || referenceResolution != scaleReference || matchBits != scaleMatchBits)
        {
            scaleFactor = ComputeScaleFactor(screen, referenceResolution, matchWidthOrHeight);
            scaleScreen = screen;
            scaleReference = referenceResolution;
            scaleMatchBits = matchBits;
        }

        return scaleFactor;
    }

    /// <summary>The whole canvas in canvas space.</summary>
    public RectBounds Bounds => new(Vector2.Zero, Size);

    /// <summary>
    /// Scale with screen size: the logarithmic blend keeps a layout's proportions when the screen is
    /// wider or taller than the reference, rather than favouring one axis linearly.
    /// </summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
        {
            return 1f;
        }

        float logWidth = MathF.Log2(screen.X / reference.X);
        float logHeight = MathF.Log2(screen.Y / reference.Y);
        float blended = logWidth + ((logHeight - logWidth) * Math.Clamp(match, 0f, 1f));
        return MathF.Pow(2f, blended);
    }

    public Vector2 ScreenToCanvas(Vector2 screenPixels) => screenPixels / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvasUnits) => canvasUnits * ScaleFactor;

    /// <summary>The canvas's rectangle relative to its own transform, which sits at its centre.</summary>
    internal RectBounds LocalBounds
    {
        get
        {
            var half = Size * 0.5f;
            return new RectBounds(-half, half);
        }
    }

    /// <summary>
    /// Drives the transform and tells whether the canvas changed size since the last call, in
    /// which case every rect below needs placing again (the screen turned or the window resized).
    /// </summary>
    internal bool Refresh()
    {
        var size = Size;
        DriveTransform(size);
        bool changed = size != lastSize;
        lastSize = size;
        return changed;
    }

    /// <summary>Puts the canvas's transform at the centre of canvas space, unscaled and unturned.</summary>
    internal void DriveTransform() => DriveTransform(Size);

    private void DriveTransform(Vector2 size)
    {
        var t = Transform;
        if (t.Version == drivenVersion && size == drivenSize)
        {
            return;
        }

        var half = size * 0.5f;
        var position = new Vector3(half, 0f);
        if (t.LocalPosition != position)
        {
            t.LocalPosition = position;
        }

        if (t.LocalScale != Vector3.One)
        {
            t.LocalScale = Vector3.One;
        }

        if (t.LocalRotation != Quaternion.Identity)
        {
            t.LocalRotation = Quaternion.Identity;
        }

        drivenSize = size;
        drivenVersion = t.Version;
    }

    protected override void OnCreated()
    {
        DriveTransform();
        UISystem.EnsureInstalled(World);
    }
}
