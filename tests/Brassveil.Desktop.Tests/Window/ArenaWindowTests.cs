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
            Assert.True(ScreenPixels.Count(image, Clock.bonusColor[BounceType.Bonus]) > 200, "no platform shows the bonus colour");
            Assert.True(ScreenPixels.Count(image, Clock.bonusColor[BounceType.Trap]) > 200, "no platform shows the trap colour");
            Assert.True(ScreenPixels.Count(image, Clock.bonusColor[BounceType.Undefined]) > 1000, "the plain platforms are missing");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
