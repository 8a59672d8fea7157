/*
 * Runs the desktop host through HostProcess with a real display but with one thing it needs taken
 * away, then checks the exit code and the text on standard error. Each test gets its own
 * TempFolder, which holds the data folder, HOME and the deliberately bad paths, so runs share only
 * the display. The remembered-window test depends on order: a successful run must first leave a
 * setup record, and only then does a second run without drivers show that the record is not relied
 * on.
 */
namespace Brassveil.Desktop.Tests;

/// <summary>Windowed runs that cannot do what they were asked: one plain line and exit code 1, never a crash.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowExitTests(XvfbFixture display)
{
    [WindowFact]
    public void WithoutOpenGlDriversTheHostSaysWhatToInstallAndExitsWithOne()
    {
        Assert.NotNull(display.Display);
        using var temp = new TempFolder();

        // Pointing the GL loader at an empty folder is a machine without Mesa's drivers.
        var result = HostProcess.Run(
            ["--frames", "5", "--data-dir", temp.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["LIBGL_DRIVERS_PATH"] = temp.File("no-drivers"), ["HOME"] = temp.Path },
            TimeSpan.FromSeconds(90));

        // The host's output goes into the failure message because the exit code alone would not
        // tell why a run ended.
        Assert.True(result.ExitCode == DesktopApp.StartFailed, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        // Full equality after trimming means that nothing else, such as a stack trace, may reach
        // standard error.
        Assert.Equal(WindowProbe.NoOpenGl, result.Errors.Trim());
    }

    [WindowFact]
    public void AWindowRememberedOnThisDisplayDoesNotHideDriversThatAreGoneSince()
    {
        Assert.NotNull(display.Display);
        using var temp = new TempFolder();
        string data = temp.File("data");
        var opened = HostProcess.Run(
            ["--scene", "placeholder", "--frames", "2", "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["HOME"] = temp.Path },
            TimeSpan.FromSeconds(90));
        // This run must succeed, or the second one would start without a record and merely repeat
        // the plain no-driver case.
        Assert.True(opened.ExitCode == 0, $"exit {opened.ExitCode}\n{opened.Output}\n{opened.Errors}");
        Assert.True(File.Exists(Path.Combine(data, WindowSetupRecord.FileName)), "the window that opened was not remembered");

        // The same display and data folder, but the GL loader now finds no driver.
        var result = HostProcess.Run(
            ["--scene", "placeholder", "--frames", "2", "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["LIBGL_DRIVERS_PATH"] = temp.File("no-drivers"), ["HOME"] = temp.Path },
            TimeSpan.FromSeconds(90));

        Assert.True(result.ExitCode == DesktopApp.StartFailed, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.Equal(WindowProbe.NoOpenGl, result.Errors.Trim());
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenSaysSoOnceAndExitsWithOne()
    {
        Assert.NotNull(display.Display);
        using var temp = new TempFolder();
        // ALSA_CONFIG_PATH points at this empty file, which defines no sound device. The run must
        // still end with a single error line.
        File.WriteAllText(temp.File("empty.conf"), string.Empty);
        // The screenshot's parent is a regular file, so the path cannot be written whatever rights
        // the user has.
        File.WriteAllText(temp.File("not-a-folder"), "a file where the folder should be");

        var result = HostProcess.Run(
            ["--scene", "placeholder", "--frames", "3", "--screenshot", temp.File("not-a-folder/shot.png"), "--data-dir", temp.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["ALSA_CONFIG_PATH"] = temp.File("empty.conf"), ["HOME"] = temp.Path },
            TimeSpan.FromSeconds(90));

        Assert.True(result.ExitCode == DesktopApp.StartFailed, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("could not be written", line, StringComparison.Ordinal);
    }
}
