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
}
