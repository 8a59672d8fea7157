using System.Numerics;
using System.Text.Json;
using Brassveil.Runtime;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Brassveil.Desktop.Tests;

/// <summary>The host opens a real window on a display, draws the placeholder scene and captures it.</summary>
[Collection(DisplayCollection.Name)]
public sealed class PlaceholderWindowTests(XvfbFixture display)
{
    [WindowFact]
    public void CapturedFrameShowsTheBackgroundAndTheMarkerAtTheirPlaces()
    {
        Assert.NotNull(display.Display);
        using var temp = new TempFolder();
        string shot = temp.File("shot.png");
        string stats = temp.File("stats.json");

        // No sound card here: ALSA gets an empty configuration, the host must say so once and go on.
        File.WriteAllText(temp.File("empty.conf"), string.Empty);
        var result = HostProcess.Run(
            ["--scene", "Placeholder", "--frames", "20", "--screenshot", shot, "--stats", stats, "--data-dir", temp.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["ALSA_CONFIG_PATH"] = temp.File("empty.conf"), ["HOME"] = temp.Path },
            TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors} / {result.Output} / display server: {display.ServerLog}");
        Assert.True(CountLines(result.Output, RaylibAudioBackend.SilentMessage) <= 1, result.Output);
        Assert.DoesNotContain("[Error]", result.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("ALSA lib", result.Errors, StringComparison.Ordinal);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((GameWindow.DefaultWidth, GameWindow.DefaultHeight), (image.Width, image.Height));
            AssertPixel(image, PixelOf(image, new Vector2(0.3f, -3.9f)), PlaceholderScene.Background);
            AssertPixel(image, PixelOf(image, new Vector2(-2.6f, 3.5f)), PlaceholderScene.Background);
            AssertPixel(image, PixelOf(image, new Vector2(PlaceholderScene.MarkerPosition.X, PlaceholderScene.MarkerPosition.Y)), PlaceholderScene.MarkerColor);

            // Just inside and just outside the marker's right edge: the box has the size it was given.
            float edge = PlaceholderScene.MarkerPosition.X + (PlaceholderScene.MarkerScale.X / 2f);
            AssertPixel(image, PixelOf(image, new Vector2(edge - 0.05f, PlaceholderScene.MarkerPosition.Y)), PlaceholderScene.MarkerColor);
            AssertPixel(image, PixelOf(image, new Vector2(edge + 0.05f, PlaceholderScene.MarkerPosition.Y)), PlaceholderScene.Background);

            // The textured disc shows its texture's two halves, the top one above its centre.
            float quarter = PlaceholderScene.SealDiameter / 4f;
            var seal = PlaceholderScene.SealPosition;
            AssertPixel(image, PixelOf(image, new Vector2(seal.X, seal.Y + quarter)), PlaceholderScene.SealTop);
            AssertPixel(image, PixelOf(image, new Vector2(seal.X, seal.Y - quarter)), PlaceholderScene.SealBottom);

            // The UI's top bar covers the top of the screen, and its label shows both colours of its colour tag.
            int barPixels = (int)(PlaceholderScene.BarHeight * image.Height / 1920f);
            AssertPixel(image, (10, barPixels / 2), PlaceholderScene.BarColor);
            AssertPixel(image, (10, barPixels + 4), PlaceholderScene.Background);
            Assert.True(CountPixels(image, 0, barPixels, PlaceholderScene.ScoreRed) > 20, "no red glyph in the score");
            Assert.True(CountPixels(image, 0, barPixels, Runtime.Color.White) > 60, "no white glyph in the score");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        using var json = JsonDocument.Parse(File.ReadAllText(stats));
        Assert.Equal(20, json.RootElement.GetProperty("frames").GetInt32());
        // Twenty frames are all of the warm-up, where the render times of this run are.
        Assert.True(json.RootElement.GetProperty("start_up").GetProperty("render_ms").GetProperty("median").GetDouble() > 0);
    }

    [Fact]
    public void WithoutADisplayTheHostExitsWithAClearMessageInsteadOfCrashing()
    {
        using var temp = new TempFolder();
        var result = HostProcess.Run(
            ["--frames", "5", "--data-dir", temp.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            TimeSpan.FromSeconds(60));

        Assert.Equal(DesktopApp.StartFailed, result.ExitCode);
        Assert.Contains("window could not be opened", result.Errors, StringComparison.Ordinal);
    }

    /// <summary>The window pixel of a world point, for the placeholder's camera at the origin.</summary>
    private static (int X, int Y) PixelOf(Image image, Vector2 world)
    {
        float pixelsPerUnit = image.Height / (2f * PlaceholderScene.OrthographicSize);
        return ((int)((image.Width / 2f) + (world.X * pixelsPerUnit)), (int)((image.Height / 2f) - (world.Y * pixelsPerUnit)));
    }

    private static void AssertPixel(Image image, (int X, int Y) at, Runtime.Color expected)
    {
        var actual = Raylib.GetImageColor(image, at.X, at.Y);
        var (r, g, b, _) = expected.ToBytes();
        bool close = Math.Abs(actual.R - r) <= 2 && Math.Abs(actual.G - g) <= 2 && Math.Abs(actual.B - b) <= 2;
        Assert.True(close, $"pixel {at} is ({actual.R}, {actual.G}, {actual.B}), expected ({r}, {g}, {b})");
    }

    private static int CountPixels(Image image, int top, int bottom, Runtime.Color color)
    {
        var (r, g, b, _) = color.ToBytes();
        int count = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var p = Raylib.GetImageColor(image, x, y);
                if (Math.Abs(p.R - r) <= 8 && Math.Abs(p.G - g) <= 8 && Math.Abs(p.B - b) <= 8)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static int CountLines(string text, string part) =>
        text.Split('\n').Count(l => l.Contains(part, StringComparison.Ordinal));
}
