/*
 * Checks which object receives a press, release or click when graphics overlap, sit on different
 * canvases, belong to canvas groups or are clipped by masks. Tests build a layout with UIFixture,
 * attach a Recorder where calls should be noted, and tap in screen pixels through the host. The
 * positions reported back are in canvas units, so the two differ when the screen is smaller than
 * the reference size.
 */
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.UI;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// Notes calls in order as text. A press carries the name of the graphic that was hit, and a
    /// click its position rounded to whole units, so float noise cannot break a comparison.
    /// </summary>
    private sealed class Recorder : Component, IPointerTarget
    {
        public List<string> Calls { get; } = [];

        public void OnPointerDown(in PointerEvent pointer) => Calls.Add($"down {pointer.Hit?.SceneObject.Name}");

        public void OnPointerUp(in PointerEvent pointer) => Calls.Add("up");

        public void OnPointerClick(in PointerEvent pointer) => Calls.Add($"click {pointer.CanvasPosition.X:0},{pointer.CanvasPosition.Y:0}");
    }

    [Fact]
    public void PressGoesToTheTopMostTargetAndClicksOnlyWhenReleasedOnIt()
    {
        // Half-size screen: pixels are half canvas units.
        var ui = new UIFixture(540, 960);
        var back = ui.AddImage("Back", center: new Vector2(540f, 960f), size: new Vector2(400f)).SceneObject.AddComponent<Recorder>();
        var front = ui.AddImage("Front", center: new Vector2(640f, 960f), size: new Vector2(200f)).SceneObject.AddComponent<Recorder>();

        // Pixel 320 is canvas unit 640. Back spans 340 to 740 and Front 540 to 740, so both lie
        // under the tap and the one added later wins.
        ui.Host.Tap(new Vector2(320f, 480f));
        Assert.Equal(["down Front", "up", "click 640,960"], front.Calls);
        Assert.Empty(back.Calls);

        // Canvas unit 400 lies on Back but left of Front.
        ui.Host.Tap(new Vector2(200f, 480f));
        Assert.Equal(["down Back", "up", "click 400,960"], back.Calls);

        // Pressed on the front, released off it: up without a click.
        front.Calls.Clear();
        ui.Host.Input.PressPointer(new Vector2(320f, 480f));
        ui.Host.Step();
        // Pressing again while held moves the pointer. The step between the calls lets the router
        // see press, move and release in separate frames.
        ui.Host.Input.PressPointer(new Vector2(10f, 10f));
        ui.Host.Step();
        ui.Host.Input.ReleasePointer();
        ui.Host.Step();
        Assert.Equal(["down Front", "up"], front.Calls);
    }

    [Fact]
    public void AGraphicWhoseRectIsDestroyedLetsThePressThroughAndOneMovedToAnotherCanvasScalesByIt()
    {
        var ui = new UIFixture(540, 960);
        var back = ui.AddImage("Back", center: new Vector2(540f, 960f), size: new Vector2(400f)).SceneObject.AddComponent<Recorder>();
        var front = ui.AddImage("Front", center: new Vector2(540f, 960f), size: new Vector2(200f));
        // Front has no Recorder, yet its graphic still stops the press from reaching Back.
        ui.Host.Tap(new Vector2(270f, 480f));
        Assert.Empty(back.Calls);
        Assert.NotNull(front.Rect);

        // Removes only the rect component; the graphic stays but no longer has an area to hit.
        ui.World.Destroy(front.Rect);
        ui.Host.Tap(new Vector2(270f, 480f));
        Assert.Null(front.Rect);
        Assert.Equal(["down Back", "up", "click 540,960"], back.Calls);

        // Under a canvas of its own at twice the reference size, a canvas unit is a whole pixel.
        var big = ui.World.CreateObject("Big").AddComponent<Canvas>();
        big.ReferenceResolution = new Vector2(540f, 960f);
        var rect = back.GetComponent<UIRect>()!;
        // A screen 540 pixels wide over a reference width of 1080 gives 0.5; under the new canvas
        // it is 540 / 540 = 1.
        Assert.Equal(0.5f, rect.Canvas!.ScaleFactor);
        rect.Transform.SetParent(big.Transform, keepWorldPosition: false);
        // Asserted without a step, so the rect must find its new canvas as soon as the parent
        // changes.
        Assert.Same(big, rect.Canvas);
        Assert.Equal(1f, rect.Canvas!.ScaleFactor);
    }

    [Fact]
    public void LabelOnAButtonPassesTheClickUpAndCanvasGroupsDecideWhatTakesIt()
    {
        var ui = new UIFixture();
        var under = ui.AddImage("Under").SceneObject.AddComponent<Recorder>();
        var buttonImage = ui.AddImage("Buy");
        var button = buttonImage.SceneObject.AddComponent<Button>();
        // Anchors from zero to one with no extra size stretch the label over the whole button, so
        // it is the graphic actually hit. It handles no presses, and the click has to travel up to
        // its parent.
        var labelRect = ui.AddRect("Label", buttonImage.SceneObject, anchorMin: Vector2.Zero, anchorMax: Vector2.One, sizeDelta: Vector2.Zero);
        labelRect.SceneObject.AddComponent<Text>().SetText("250 •");
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var centre = new Vector2(540f, 960f);

        ui.Host.Tap(centre);
        Assert.Equal(1, clicks);
        Assert.Empty(under.Calls);

        // Not interactable: the button still takes the press but does nothing with it.
        var group = buttonImage.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Host.Tap(centre);
        Assert.Equal(1, clicks);
        Assert.Empty(under.Calls);

        // Not blocking: the press goes through to what lies beneath.
        group.Interactable = true;
        group.BlocksRaycasts = false;
        ui.Host.Tap(centre);
        Assert.Equal(1, clicks);
        Assert.Equal(["down Under", "up", "click 540,960"], under.Calls);

        // Graphics that are not pointer targets, or inactive, let the press through too.
        group.BlocksRaycasts = true;
        // Both graphics must be ruled out, since a hit on either one would bring the press to the
        // button.
        buttonImage.PointerTarget = false;
        labelRect.SceneObject.SetActive(false);
        under.Calls.Clear();
        ui.Host.Tap(centre);
        Assert.Equal(1, clicks);
        Assert.Equal(3, under.Calls.Count);
    }

    [Fact]
    public void HigherSortingCanvasIsOnTopWhateverItsCreationOrder()
    {
        var ui = new UIFixture();
        ui.Canvas.SortingOrder = 5;
        var onTop = ui.AddImage("Popup").SceneObject.AddComponent<Recorder>();

        var laterCanvas = ui.World.CreateObject("Later");
        laterCanvas.AddComponent<Canvas>();
        var beneath = ui.AddImage("Menu", laterCanvas).SceneObject.AddComponent<Recorder>();

        var system = UISystem.EnsureInstalled(ui.World);
        var order = new List<Graphic>();
        system.CollectGraphics(ui.World, order);
        // The list runs from back to front, so the canvas with the higher order comes last
        // although it was created first.
        Assert.Equal(["Menu", "Popup"], order.Select(g => g.SceneObject.Name));

        ui.Host.Tap(new Vector2(540f, 960f));
        Assert.Equal(3, onTop.Calls.Count);
        Assert.Empty(beneath.Calls);
    }

    [Fact]
    public void AMaskKeepsPressesAndTheDrawListInsideItsRectAndMasksInsideMasksClipToBoth()
    {
        var ui = new UIFixture();
        var under = ui.AddImage("Under", size: new Vector2(1080f, 1920f)).SceneObject.AddComponent<Recorder>();

        // A 400 x 200 panel at the centre whose row reaches far out on both sides.
        var panel = ui.AddRect("Panel", sizeDelta: new Vector2(400f, 200f));
        // Row spans x 40 to 1040, while the panel lets only 340 to 740 through.
        var row = ui.AddRect("Row", panel.SceneObject, sizeDelta: new Vector2(1000f, 200f));
        var rowImage = row.SceneObject.AddComponent<Image>();
        var rowCalls = row.SceneObject.AddComponent<Recorder>();
        // A mask written after the graphic of its own object clips it all the same.
        var mask = panel.SceneObject.AddComponent<RectMask>();

        // An inner panel straddling the outer one's right edge: only where both overlap is its item reachable.
        var inner = ui.AddRect("Inner", row.SceneObject, sizeDelta: new Vector2(200f, 100f), anchoredPosition: new Vector2(200f, 0f));
        var innerMask = inner.SceneObject.AddComponent<RectMask>();
        var item = ui.AddRect("Item", inner.SceneObject, sizeDelta: new Vector2(600f, 100f));
        item.SceneObject.AddComponent<Image>();
        var itemCalls = item.SceneObject.AddComponent<Recorder>();

        // The four taps hit, in turn: Row beside the inner panel; Under, as 900 is outside the
        // panel; Item within the overlap; Under again, as 760 is inside the inner panel but
        // outside the outer.
        ui.Host.Tap(new Vector2(400f, 960f));
        Assert.Equal("down Row", rowCalls.Calls[0]);
        ui.Host.Tap(new Vector2(900f, 960f));
        Assert.Equal("down Under", under.Calls[0]);
        ui.Host.Tap(new Vector2(700f, 960f));
        Assert.Equal("down Item", itemCalls.Calls[0]);
        ui.Host.Tap(new Vector2(760f, 960f));
        Assert.Equal(["down Under", "up", "click 900,960", "down Under", "up", "click 760,960"], under.Calls);

        var graphics = new List<Graphic>();
        var masks = new List<RectMask?>();
        UISystem.EnsureInstalled(ui.World).CollectGraphics(ui.World, graphics, masks);
        // Runs parallel to graphics: Under has no mask, Row the panel's, Item the innermost one,
        // whose bounds already include the outer clip.
        Assert.Equal([null, mask, innerMask], masks);
        Assert.Equal(new RectBounds(new Vector2(640f, 910f), new Vector2(740f, 1010f)), innerMask.ClipBounds);

        // A disabled mask clips nothing.
        mask.Enabled = false;
        ui.Host.Tap(new Vector2(900f, 960f));
        // A tap adds three calls, so the third from the end is its press. Row is hit and not Item,
        // because the inner mask still ends at 840.
        Assert.Equal("down Row", rowCalls.Calls[^3]);
    }
}
