using Raylib_cs;

namespace Brassveil.Desktop.Tests;

/// <summary>The skin shop in a real window: the selected skin, the frame on its item, and the buy button dimmed while the player cannot pay.</summary>
[Collection(DisplayCollection.Name)]
public sealed class SkinScreenWindowTests(XvfbFixture display)
{
    private static readonly Runtime.Color Gold = ScreenPixels.Hex("#FFD27A");
    private static readonly Runtime.Color Background = ScreenPixels.Hex("#1B1F2A");

    // Areas in pixels of the 540 x 960 window, from the top left.
    private static readonly (int, int, int, int) Preview = (205, 285, 130, 130);
    private static readonly (int, int, int, int) FirstItem = (50, 550, 110, 140);
    private static readonly (int, int, int, int) ActionButton = (168, 483, 204, 54);

    // The top of each arrow beside the row, above its glyph, where the items' pictures lie.
    private static readonly (int X, int Y, int Width, int Height) LeftArrowTop = (5, 565, 45, 30);
    private static readonly (int X, int Y, int Width, int Height) RightArrowTop = (490, 565, 45, 30);

    [WindowFact]
    public void AFirstLaunchShowsTheWornDefaultSkinFramedAndMarkedEquipped()
    {
        using var image = GameShot.Capture(display, "Skins", 30, profile: null);
        Assert.True(image.Count("#C9A227", Preview) > 5000, "the preview does not show the default skin");
        Assert.True(image.Count(Gold, FirstItem) > 400, "no frame around the first item");
        Assert.True(image.Count("#8CFF82", ActionButton, tolerance: 40) > 100, "the equipped marker is missing");
        Assert.True(image.Count(Gold, ActionButton) < 50, "a buy button shows for an owned skin");
    }

    [WindowFact]
    public void TheBuyButtonIsDimmedUntilThePlayerCanPay()
    {
        var dimmed = Runtime.Color.Lerp(Background, Gold, 0.5f);
        using (var poor = GameShot.Capture(display, "Skins", 30, """{"bounceCount":100,"selectedGeometry":"Maelstrom"}"""))
        {
            Assert.True(poor.Count(dimmed, ActionButton) > 7000, "the buy button is not dimmed");
            Assert.True(poor.Count(Gold, ActionButton) < 50, "the buy button is at full strength");
        }

        using var rich = GameShot.Capture(display, "Skins", 30, """{"bounceCount":1000,"selectedGeometry":"Cog"}""");
        Assert.True(rich.Count(Gold, ActionButton) > 7000, "the buy button is dimmed though the player can pay");
    }

    [WindowFact]
    public void TheRowStaysInsideItsPanelWhileTheArrowsAreSeeThrough()
    {
        // Ten frames in, the screen is fading in and the arrows let through what lies beneath. The
        // row starts at its left end, so nothing is under the left arrow; its fifth item reaches
        // past the panel's right edge, under the right arrow, where it must not show.
        using var image = GameShot.Capture(display, "Skins", 10, profile: null);
        var (r, g, b, _) = ScreenPixels.Hex("#2E3650").ToBytes();
        var arrow = Raylib.GetImageColor(image.Image, LeftArrowTop.X + 20, LeftArrowTop.Y + 15);
        Assert.True(Math.Abs(arrow.R - r) + Math.Abs(arrow.G - g) + Math.Abs(arrow.B - b) > 12, $"the arrow is not mid-fade: {arrow}");

        var seen = new Runtime.Color(arrow.R / 255f, arrow.G / 255f, arrow.B / 255f, 1f);
        int area = RightArrowTop.Width * RightArrowTop.Height;
        Assert.Equal(area, image.Count(seen, LeftArrowTop, tolerance: 3));
        Assert.True(image.Count(seen, RightArrowTop, tolerance: 3) == area, "an item of the row shows through the right arrow, outside its panel");
    }
}
