using Brassveil.Autoplay;
using Brassveil.Game;
using Brassveil.Runtime;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Brassveil.Desktop.Tests;

/// <summary>
/// The menu's screens in a real window, each opened alone, captured on a fixed step so that a frame
/// number is a moment of game time. The window is 540 x 960: half a canvas unit per pixel.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ScreenWindowTests(XvfbFixture display)
{
    private static readonly Runtime.Color Background = Hex("#1B1F2A");
    private static readonly Runtime.Color Plate = Hex("#2E3650");
    private static readonly Runtime.Color Fill = Hex("#E0B84C");

    // The loading bar: 800 x 60 canvas units at the centre, so pixels 70 to 470 on row 480.
    private const int BarLeft = 70;
    private const int BarWidth = 400;
    private const int BarRow = 480;

    [WindowFact]
    public void MenuFadesInLinearlyAndIsHalfShownHalfwayThroughItsFade()
    {
        // The main view starts its 0.3 s fade on frame 1; frame 10 is 9/60 s later, alpha 0.5.
        var image = Capture("Menu", 10);
        try
        {
            // The play button's plate, left of its label.
            AssertPixel(image, (150, 380), Mix(Background, Plate, 0.5f), 2);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowTheory]
    [InlineData("Settings", 150, 330, "#2E3650")]
    [InlineData("Skins", 150, 780, "#2E3650")]
    [InlineData("GameOver", 150, 530, "#2E3650")]
    [InlineData("Menu", 150, 30, "#1B1F2A")]
    public void EachScreenShownAloneDrawsItsButtonsWhereTheyBelong(string scene, int x, int y, string color)
    {
        var image = Capture(scene, 40);
        try
        {
            AssertPixel(image, (x, y), Hex(color), 2);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void PopupShowsItsPanelOverTheScreen()
    {
        var image = Capture("Popup", 40);
        try
        {
            // The panel is 90 % opaque over the background, near the bottom edge.
            AssertPixel(image, (100, 838), Mix(Background, Hex("#101320"), 0.9f), 2);
            AssertPixel(image, (100, 700), Background, 2);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void LoadingBarFillsAsFarAsTheLoadHasGone()
    {
        // The same run without a window gives the fill of each frame; pick one part-way through,
        // once the view's 0.3 s fade (18 frames from frame 1) has ended.
        var fills = HeadlessFills("Loading", 90);
        int frame = Enumerable.Range(19, 40).FirstOrDefault(f => fills[f - 1] is > 0.2f and < 0.88f);
        Assert.True(frame > 0, $"no frame with a part-filled bar after the fade: {string.Join(", ", fills)}");
        Assert.Equal(1f, fills[^1]);

        var part = Capture("Loading", frame);
        var full = Capture("Loading", 90);
        try
        {
            int edge = FillEdge(part, Fill);
            Assert.InRange(edge, BarLeft + (BarWidth * fills[frame - 1]) - 3, BarLeft + (BarWidth * fills[frame - 1]) + 3);
            Assert.InRange(FillEdge(full, Fill), BarLeft + BarWidth - 3, BarLeft + BarWidth + 1);
        }
        finally
        {
            Raylib.UnloadImage(part);
            Raylib.UnloadImage(full);
        }
    }

    private static List<float> HeadlessFills(string scene, int frames)
    {
        using var temp = new TempFolder();
        var fills = new List<float>();
        var options = new HostOptions { Headless = true, Scene = scene, Frames = frames, DataDirectory = temp.File("data"), Service = "none" };
        var host = new DesktopHost(options, new GameContent())
        {
            AfterFrame = world => fills.Add(world.Scenes.ActiveScene!.Find("Canvas/Loading/Bar/Fill")!.Transform.LocalScale.X),
        };
        Assert.Equal(0, host.Run());
        return fills;
    }

    /// <summary>The first pixel of the bar's row, from its left end, that is no longer the fill's colour.</summary>
    private static int FillEdge(Image image, Runtime.Color fill)
    {
        int x = BarLeft + 2;
        while (x < BarLeft + BarWidth + 10 && Close(Raylib.GetImageColor(image, x, BarRow), fill, 6))
        {
            x++;
        }

        return x;
    }

    private Image Capture(string scene, int frames)
    {
        Assert.NotNull(display.Display);
        using var temp = new TempFolder();
        string shot = temp.File("shot.png");
        File.WriteAllText(temp.File("empty.conf"), string.Empty);
        var result = HostProcess.Run(
            ["--scene", scene, "--fixed-step", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", temp.File("data"), "--service", "none"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["ALSA_CONFIG_PATH"] = temp.File("empty.conf"), ["HOME"] = temp.Path },
            TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors} / {result.Output} / display server: {display.ServerLog}");
        Assert.DoesNotContain("[Error]", result.Errors + result.Output, StringComparison.Ordinal);
        return Raylib.LoadImage(shot);
    }

    private static Runtime.Color Mix(Runtime.Color under, Runtime.Color over, float alpha) => Runtime.Color.Lerp(under, over, alpha);

    private static Runtime.Color Hex(string text) => Runtime.Color.TryParseHex(text, out var color) ? color : throw new ArgumentException(text);

    private static bool Close(Raylib_cs.Color actual, Runtime.Color expected, int tolerance)
    {
        var (r, g, b, _) = expected.ToBytes();
        return Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance;
    }

    private static void AssertPixel(Image image, (int X, int Y) at, Runtime.Color expected, int tolerance)
    {
        var actual = Raylib.GetImageColor(image, at.X, at.Y);
        var (r, g, b, _) = expected.ToBytes();
        Assert.True(Close(actual, expected, tolerance), $"pixel {at} is ({actual.R}, {actual.G}, {actual.B}), expected ({r}, {g}, {b})");
    }
}
