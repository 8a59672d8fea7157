/*
 * Runs the desktop host in its own process on the shared test display and keeps the last frame as
 * an image whose pixels tests can count. Capture prepares a temporary folder, waits for the host
 * to end, checks its result and only then loads the screenshot. The returned object owns both
 * folder and image, so callers read pixels first and dispose it last.
 */
using System.Globalization;
using Raylib_cs;

namespace Brassveil.Desktop.Tests;

/// <summary>One scene captured in a real window on a fixed step, with a profile written beforehand.</summary>
internal sealed class GameShot : IDisposable
{
    private readonly TempFolder folder;

    private GameShot(TempFolder folder, Image image)
    {
        this.folder = folder;
        Image = image;
    }

    public Image Image { get; }

    /// <summary>Runs the host on <paramref name="scene"/> for <paramref name="frames"/> frames and captures the last.</summary>
    public static GameShot Capture(XvfbFixture display, string scene, int frames, string? profile, int seed = 1)
    {
        Assert.NotNull(display.Display);
        var temp = new TempFolder();
        // Made before the host starts, so the profile can be written into it; a null profile
        // leaves the folder empty, as on a first launch.
        Directory.CreateDirectory(temp.File("data"));
        if (profile is not null)
        {
            File.WriteAllText(Path.Combine(temp.File("data"), "user.json"), profile);
        }

        string shot = temp.File("shot.png");
        File.WriteAllText(temp.File("empty.conf"), string.Empty);
        var result = HostProcess.Run(
            ["--scene", scene, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--fixed-step", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", temp.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["ALSA_CONFIG_PATH"] = temp.File("empty.conf"), ["HOME"] = temp.Path },
            TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors} / {result.Output} / display server: {display.ServerLog}");
        // A zero exit code alone is not enough: an error logged along the way also fails the
        // capture.
        Assert.DoesNotContain("[Error]", result.Errors + result.Output, StringComparison.Ordinal);
        return new GameShot(temp, Raylib.LoadImage(shot));
    }

    /// <summary>Pixels of the colour in the area (left, top, width, height).</summary>
    public int Count(string color, (int, int, int, int) area, int tolerance = 6) => ScreenPixels.Count(Image, ScreenPixels.Hex(color), area, tolerance);

    /// <summary>
    /// Tolerance applies per channel: at 6, an expected 100 accepts 94 to 106.
    /// </summary>
    public int Count(Runtime.Color color, (int, int, int, int) area, int tolerance = 6) => ScreenPixels.Count(Image, color, area, tolerance);

    public void Dispose()
    {
        // Raylib holds the pixels in native memory, which the garbage collector does not free.
        Raylib.UnloadImage(Image);
        folder.Dispose();
    }
}
