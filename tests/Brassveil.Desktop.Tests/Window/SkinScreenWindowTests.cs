using Raylib_cs;

namespace Brassveil.Desktop.Tests;

/// <summary>The skin shop in a real window: the selected skin, the frame on its item, and the buy button dimmed while the player cannot pay.</summary>
[Collection(DisplayCollection.Name)]
public sealed class SkinScreenWindowTests(XvfbFixture display)
{
    private static readonly Runtime.Color Gold = Hex("#FFD27A");
    private static readonly Runtime.Color Background = Hex("#1B1F2A");

    // Areas in pixels of the 540 x 960 window, from the top left.
    private static readonly (int, int, int, int) Preview = (205, 285, 130, 130);
    private static readonly (int, int, int, int) FirstItem = (50, 550, 110, 140);
    private static readonly (int, int, int, int) ActionButton = (168, 483, 204, 54);

    [WindowFact]
    public void AFirstLaunchShowsTheWornDefaultSkinFramedAndMarkedEquipped()
    {
        using var image = Capture(profile: null);
        Assert.True(ScreenPixels.Count(image.Image, Hex("#C9A227"), Preview) > 5000, "the preview does not show the default skin");
        Assert.True(ScreenPixels.Count(image.Image, Gold, FirstItem) > 400, "no frame around the first item");
        Assert.True(ScreenPixels.Count(image.Image, Hex("#8CFF82"), ActionButton, tolerance: 40) > 100, "the equipped marker is missing");
        Assert.True(ScreenPixels.Count(image.Image, Gold, ActionButton) < 50, "a buy button shows for an owned skin");
    }

    [WindowFact]
    public void TheBuyButtonIsDimmedUntilThePlayerCanPay()
    {
        var dimmed = Runtime.Color.Lerp(Background, Gold, 0.5f);
        using (var poor = Capture("""{"bounceCount":100,"selectedGeometry":"Maelstrom"}"""))
        {
            Assert.True(ScreenPixels.Count(poor.Image, dimmed, ActionButton) > 7000, "the buy button is not dimmed");
            Assert.True(ScreenPixels.Count(poor.Image, Gold, ActionButton) < 50, "the buy button is at full strength");
        }

        using var rich = Capture("""{"bounceCount":1000,"selectedGeometry":"Cog"}""");
        Assert.True(ScreenPixels.Count(rich.Image, Gold, ActionButton) > 7000, "the buy button is dimmed though the player can pay");
    }

    private static Runtime.Color Hex(string text) => Runtime.Color.TryParseHex(text, out var c) ? c : throw new ArgumentException(text);

    private Shot Capture(string? profile)
    {
        Assert.NotNull(display.Display);
        var temp = new TempFolder();
        Directory.CreateDirectory(temp.File("data"));
        if (profile is not null)
        {
            File.WriteAllText(Path.Combine(temp.File("data"), "user.json"), profile);
        }

        string shot = temp.File("skins.png");
        File.WriteAllText(temp.File("empty.conf"), string.Empty);
        var result = HostProcess.Run(
            ["--scene", "Skins", "--frames", "30", "--screenshot", shot, "--data-dir", temp.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["ALSA_CONFIG_PATH"] = temp.File("empty.conf"), ["HOME"] = temp.Path },
            TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors} / display server: {display.ServerLog}");
        Assert.DoesNotContain("[Error]", result.Errors + result.Output, StringComparison.Ordinal);
        return new Shot(temp, Raylib.LoadImage(shot));
    }

    private sealed class Shot(TempFolder folder, Image image) : IDisposable
    {
        public Image Image { get; } = image;

        public void Dispose()
        {
            Raylib.UnloadImage(Image);
            folder.Dispose();
        }
    }
}
