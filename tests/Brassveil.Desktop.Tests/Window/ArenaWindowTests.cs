using Brassveil.Game.Arena;
using Raylib_cs;

namespace Brassveil.Desktop.Tests;

/// <summary>The arena scene in a real window: the platforms take their bonus colours on the clock's timers.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ArenaWindowTests(XvfbFixture display)
{
    [WindowFact]
    public void BonusAndTrapColoursAppearOnThePlatforms()
    {
        Assert.NotNull(display.Display);
        using var temp = new TempFolder();
        string shot = temp.File("arena.png");
        File.WriteAllText(temp.File("empty.conf"), string.Empty);

        // About 7 s at 60 frames a second: the bonus comes at 2.5 s and the trap at 5 s, and both stand until hit.
        var result = HostProcess.Run(
            ["--scene", "Arena", "--frames", "420", "--screenshot", shot, "--data-dir", temp.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["ALSA_CONFIG_PATH"] = temp.File("empty.conf"), ["HOME"] = temp.Path },
            TimeSpan.FromSeconds(90));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors} / {result.Output} / display server: {display.ServerLog}");
        Assert.DoesNotContain("[Error]", result.Errors + result.Output, StringComparison.Ordinal);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(CountPixels(image, Clock.bonusColor[BounceType.Bonus]) > 200, "no platform shows the bonus colour");
            Assert.True(CountPixels(image, Clock.bonusColor[BounceType.Trap]) > 200, "no platform shows the trap colour");
            Assert.True(CountPixels(image, Clock.bonusColor[BounceType.Undefined]) > 1000, "the plain platforms are missing");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static int CountPixels(Image image, Runtime.Color color)
    {
        var (r, g, b, _) = color.ToBytes();
        int count = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var p = Raylib.GetImageColor(image, x, y);
                if (Math.Abs(p.R - r) <= 6 && Math.Abs(p.G - g) <= 6 && Math.Abs(p.B - b) <= 6)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
