/*
 * Checks canvas scaling and rect placement against numbers worked out by hand. World bounds are in
 * canvas units with the origin at the lower left, and screen bounds are those values times the
 * canvas scale. Several tests read a rect, change something it depends on and read it again, so
 * that a stale cached layout would show. The helpers at the end compare by distance, with a small
 * allowance for float rounding.
 */
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.UI;

public sealed class UILayoutTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The reference is 1080 x 1920. On a 1920 x 1080 screen, match 0 takes the width ratio 1.7778
    /// and match 1 the height ratio 0.5625. Match 0.5 gives their geometric mean, sqrt(1.7778 *
    /// 0.5625) = 1, where a plain average would give 1.17. Canvas size is screen size divided by
    /// scale.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0.5f, 0.5f, 1080f, 1920f)]
    [InlineData(540, 960, 0f, 0.5f, 1080f, 1920f)]
    [InlineData(1920, 1080, 0f, 1.777778f, 1080f, 607.5f)]
    [InlineData(1920, 1080, 1f, 0.5625f, 3413.333f, 1920f)]
    [InlineData(1920, 1080, 0.5f, 1f, 1920f, 1080f)]
    public void CanvasScalesFromTheReferenceResolution(int width, int height, float match, float scale, float canvasWidth, float canvasHeight)
    {
        var ui = new UIFixture(width, height, match);

        Assert.Equal(scale, ui.Canvas.ScaleFactor, Tolerance);
        AssertClose(new Vector2(canvasWidth, canvasHeight), ui.Canvas.Size);
    }

    [Fact]
    public void CentredRectSitsAtItsAnchoredPositionAndScalesToScreenPixels()
    {
        var ui = new UIFixture(540, 960);
        var rect = ui.AddRect("Panel", sizeDelta: new Vector2(200f, 100f), anchoredPosition: new Vector2(10f, 20f));

        // The canvas centre (540, 960) plus (10, 20) is (550, 980), with half the size, (100, 50),
        // on each side. The screen bounds below are half of these numbers.
        AssertBounds(new Vector2(450f, 930f), new Vector2(650f, 1030f), rect.WorldBounds);
        AssertClose(new Vector3(550f, 980f, 0f), rect.Position);
        AssertBounds(new Vector2(225f, 465f), new Vector2(325f, 515f), rect.ScreenBounds);
        // The left edge is at pixel 225, so these two points lie one pixel inside and one outside.
        Assert.True(rect.ContainsScreenPoint(new Vector2(226f, 466f)));
        Assert.False(rect.ContainsScreenPoint(new Vector2(224f, 466f)));
    }

    [Fact]
    public void StretchedRectFollowsItsOffsetsAndEdgeSettersKeepTheOtherCorner()
    {
        var ui = new UIFixture();
        var rect = ui.AddRect("Stretch", anchorMin: Vector2.Zero, anchorMax: Vector2.One, sizeDelta: Vector2.Zero);
        rect.OffsetMin = new Vector2(5f, 8f);
        rect.OffsetMax = new Vector2(-7f, -12f);

        AssertBounds(new Vector2(5f, 8f), new Vector2(1073f, 1908f), rect.WorldBounds);
        // With stretched anchors SizeDelta is the upper offset minus the lower one: (-7 - 5, -12 -
        // 8).
        AssertClose(new Vector2(-12f, -20f), rect.SizeDelta);
        AssertClose(new Vector2(5f, 8f), rect.OffsetMin);

        // Top inset 10: only the upper corner's y moves.
        rect.OffsetMax = new Vector2(rect.OffsetMax.X, -10f);
        AssertClose(new Vector2(-7f, -10f), rect.OffsetMax);
        AssertClose(new Vector2(5f, 8f), rect.OffsetMin);
        AssertBounds(new Vector2(5f, 8f), new Vector2(1073f, 1910f), rect.WorldBounds);
    }

    [Fact]
    public void PivotAndCornerAnchorsPlaceTheRectFromThatCorner()
    {
        var ui = new UIFixture();
        var rect = ui.AddRect("TopRight", anchorMin: Vector2.One, sizeDelta: new Vector2(100f, 50f), anchoredPosition: new Vector2(-20f, -30f), pivot: Vector2.One);

        // The pivot is the rect's upper right corner, placed at (1080 - 20, 1920 - 30) = (1060,
        // 1890), and the 100 x 50 rect extends left and down from there.
        AssertBounds(new Vector2(960f, 1840f), new Vector2(1060f, 1890f), rect.WorldBounds);

        // A new pivot keeps the anchored position, so the rect moves around its pivot.
        rect.Pivot = new Vector2(0.5f);
        // The point (1060, 1890) is now the centre instead of the corner.
        AssertBounds(new Vector2(1010f, 1865f), new Vector2(1110f, 1915f), rect.WorldBounds);
    }

    [Fact]
    public void ChildrenFollowTheirParentsSizeScaleAndTheScreen()
    {
        var ui = new UIFixture(1080, 1920, match: 0f);
        var panel = ui.AddRect("Panel", sizeDelta: new Vector2(400f, 200f));
        var corner = ui.AddRect("Corner", panel.SceneObject, anchorMin: Vector2.One, sizeDelta: new Vector2(40f), pivot: Vector2.One);
        var topLeft = ui.AddRect("TopLeft", anchorMin: Vector2.UnitY, sizeDelta: new Vector2(100f), pivot: Vector2.UnitY);

        // The panel's upper right corner is (540 + 200, 960 + 100) = (740, 1060), and the child
        // hangs inward from it.
        AssertBounds(new Vector2(700f, 1020f), new Vector2(740f, 1060f), corner.WorldBounds);

        panel.SizeDelta = new Vector2(600f, 200f);
        AssertBounds(new Vector2(800f, 1020f), new Vector2(840f, 1060f), corner.WorldBounds);

        // Scale 2 about the panel's pivot (the screen centre) doubles the corner's distance and size.
        panel.LocalScale = new Vector3(2f, 2f, 1f);
        // The panel's corner moves to (540 + 2 * 300, 960 + 2 * 100) = (1140, 1160), and the
        // child's 40 units become 80.
        AssertBounds(new Vector2(1060f, 1080f), new Vector2(1140f, 1160f), corner.WorldBounds);

        // Landscape, matching width: the canvas is 1080 x 607.5 units, drawn 1.78 pixels per unit.
        ui.World.Platform.ScreenWidth = 1920;
        ui.World.Platform.ScreenHeight = 1080;

        // Plain transforms catch up within the next frame, before any component reads them.
        ui.Host.Step();
        // The transform is read first on purpose: reading the rect's bounds earlier could bring
        // the layout up to date and hide a frame that failed to.
        AssertClose(new Vector3(0f, 607.5f, 0f), topLeft.Transform.Position);
        AssertBounds(new Vector2(0f, 507.5f), new Vector2(100f, 607.5f), topLeft.WorldBounds);
        AssertBounds(new Vector2(0f, 902.2222f), new Vector2(177.7778f, 1080f), topLeft.ScreenBounds);
    }

    [Fact]
    public void MovingTheTransformMovesTheRectAndReparentingKeepsItsPlace()
    {
        var ui = new UIFixture();
        var item = ui.AddRect("Item", anchorMin: Vector2.Zero, sizeDelta: new Vector2(50f), anchoredPosition: new Vector2(100f, 100f));
        var frame = ui.AddRect("Frame", sizeDelta: new Vector2(60f));

        frame.Transform.Position = new Vector3(300f, 400f, 0f);
        // A move made on the transform is written back as an offset from the anchor point, here
        // the canvas centre.
        AssertClose(new Vector2(300f - 540f, 400f - 960f), frame.AnchoredPosition);
        AssertBounds(new Vector2(270f, 370f), new Vector2(330f, 430f), frame.WorldBounds);

        frame.Transform.SetParent(item.Transform, keepWorldPosition: true);
        AssertBounds(new Vector2(270f, 370f), new Vector2(330f, 430f), frame.WorldBounds);
        // The anchors now refer to the item's centre (100, 100), so the same world place (300,
        // 400) becomes (200, 300).
        AssertClose(new Vector2(200f, 300f), frame.AnchoredPosition);

        // Attached, the frame now moves with its item.
        item.AnchoredPosition = new Vector2(150f, 100f);
        AssertClose(new Vector3(350f, 400f, 0f), frame.Position);

        frame.Position = new Vector3(10f, 20f, 0f);
        AssertClose(new Vector3(10f, 20f, 0f), frame.Transform.Position);
    }

    /// <summary>
    /// The "nothing" row matches no case in the switch and tests the screen change alone. The "rect
    /// read" rows run no frame, so reading a rect must itself put the canvas back.
    /// </summary>
    [Theory]
    [InlineData("position", "frame", false)]
    [InlineData("scale", "rect read", false)]
    [InlineData("rotation", "frame", false)]
    [InlineData("position", "rect read", true)]
    [InlineData("nothing", "frame", true)]
    public void ACanvasMovedFromOutsideIsPutBackAtTheCentreOfTheScreen(string moved, string by, bool newScreen)
    {
        var ui = new UIFixture(540, 960);
        var rect = ui.AddRect("Panel", sizeDelta: new Vector2(200f, 100f));
        // The layout settles first, so the move below disturbs a canvas that has already been
        // placed.
        ui.Host.Step(2);
        var canvas = ui.CanvasObject.Transform;
        switch (moved)
        {
            case "position":
                canvas.LocalPosition = new Vector3(-5f, 7f, 1f);
                break;
            case "scale":
                canvas.LocalScale = new Vector3(2f);
                break;
            case "rotation":
                canvas.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
                break;
        }

        if (newScreen)
        {
            ui.World.Platform.ScreenWidth = 1920;
            ui.World.Platform.ScreenHeight = 1080;
        }

        if (by == "frame")
        {
            ui.Host.Step();
        }
        else
        {
            _ = rect.Rect;
        }

        // Exact equality, because the canvas's place is set afresh and not corrected step by step.
        // On the new screen the size is 1920 x 1080, so the centre is (960, 540, 0).
        Assert.Equal(new Vector3(ui.Canvas.Size * 0.5f, 0f), canvas.LocalPosition);
        Assert.Equal(Vector3.One, canvas.LocalScale);
        Assert.Equal(Quaternion.Identity, canvas.LocalRotation);
        AssertClose(new Vector3(ui.Canvas.Size * 0.5f, 0f), rect.Position);
    }

    // A corner-anchored rect read once, then its object's or its parent's components or parent change.
    [Theory]
    [InlineData("parent gets a rect", 740f, 1060f, 100f, 100f)]
    [InlineData("parent's rect destroyed", 540f, 960f, 100f, 100f)]
    [InlineData("own canvas added", 1080f, 1920f, 1080f, 1920f)]
    [InlineData("moved under another rect", 840f, 1110f, 100f, 100f)]
    public void ARectTakesItsPlaceFromWhatItsObjectAndParentHoldNow(string change, float centreX, float centreY, float width, float height)
    {
        var ui = new UIFixture();
        var holder = ui.World.CreateObject("Holder", ui.CanvasObject);
        if (change == "parent's rect destroyed")
        {
            holder.AddComponent<UIRect>().SizeDelta = new Vector2(400f, 200f);
        }

        var other = ui.AddRect("Other", sizeDelta: new Vector2(600f, 300f));
        var rect = ui.AddRect("Corner", holder, anchorMin: Vector2.One, sizeDelta: new Vector2(100f));
        // This read lets the rect settle on its first parent and canvas, so the change below has
        // something to make stale.
        _ = rect.WorldBounds;
        Assert.Same(ui.Canvas, rect.Canvas);

        switch (change)
        {
            case "parent gets a rect":
                holder.AddComponent<UIRect>().SizeDelta = new Vector2(400f, 200f);
                break;
            case "parent's rect destroyed":
                ui.World.Destroy(holder.GetComponent<UIRect>());
                break;
            case "own canvas added":
                rect.SceneObject.AddComponent<Canvas>();
                break;
            default:
                rect.Transform.SetParent(other.Transform, keepWorldPosition: false);
                break;
        }

        // A re-parent takes the transform's place into the anchored position; back at the anchors' reference point.
        rect.AnchoredPosition = Vector2.Zero;
        AssertClose(new Vector2(centreX, centreY), rect.WorldBounds.Center);
        AssertClose(new Vector2(width, height), rect.Size);
        // A canvas on the rect's own object wins over the one further up.
        Assert.Same(rect.SceneObject.GetComponent<Canvas>() ?? ui.Canvas, rect.Canvas);
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        // The distance is taken over the whole vector, and the message gives both values, which
        // Assert.True alone would not show.
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    private static void AssertBounds(Vector2 min, Vector2 max, RectBounds actual)
    {
        Assert.True(Vector2.Distance(min, actual.Min) < 0.01f && Vector2.Distance(max, actual.Max) < 0.01f, $"expected {min}..{max}, got {actual.Min}..{actual.Max}");
    }
}
