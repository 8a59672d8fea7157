using System.Diagnostics;
using Brassveil.Game.Arena;

namespace Brassveil.Desktop.Tests;

/// <summary>
/// The game in a real window, played with synthetic key presses and clicks: each press is short,
/// over well before the next frame is drawn, and still counts once.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class InputWindowTests(XvfbFixture display)
{
    [InputWindowFact]
    public void QuickKeyPressesAndAClickEachCountOnce()
    {
        Assert.NotNull(display.Display);
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("empty.conf"), string.Empty);
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["ALSA_CONFIG_PATH"] = temp.File("empty.conf"), ["HOME"] = temp.Path };

        using var host = HostProcess.Start(["--scene", "Game", "--frames", "420", "--data-dir", temp.File("data")], environment);
        string window = Xdotool(environment, "search", "--sync", "--onlyvisible", "--name", "Brassveil").Split('\n')[0].Trim();

        // The pointer stays over the window: without a window manager the keyboard follows it.
        // Five quick presses of P pause, resume, pause, resume and pause; a click on the overlay's
        // resume button (the middle of the window, a little above) goes on.
        Xdotool(environment, "mousemove", "--window", window, "270", "600");
        Xdotool(environment, "key", "--delay", "120", "p", "p", "p", "p", "p");
        Thread.Sleep(300);
        Xdotool(environment, "mousemove", "--window", window, "270", "390");
        Xdotool(environment, "click", "1");

        var result = host.Wait(TimeSpan.FromSeconds(90));
        string all = $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}";
        Assert.True(result.ExitCode == 0, all);
        Assert.True(Count(result.Output, PauseMenu.PausedLine) == 3, all);
        Assert.True(Count(result.Output, PauseMenu.ResumedLine) == 3, all);
    }

    private static int Count(string text, string line) => text.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));

    private static string Xdotool(IDictionary<string, string?> environment, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["DISPLAY"] = environment["DISPLAY"];
        using var process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), $"xdotool {string.Join(' ', args)} did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {errors}");
        return output;
    }
}

/// <summary>A window test that plays input with xdotool: skipped without it.</summary>
public sealed class InputWindowFactAttribute : FactAttribute
{
    public InputWindowFactAttribute()
    {
        Skip = new WindowFactAttribute().Skip ?? (WindowFactAttribute.FindOnPath("xdotool") is null ? "xdotool is not installed" : null);
    }
}
