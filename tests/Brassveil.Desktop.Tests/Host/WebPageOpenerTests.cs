/*
 * Checks which addresses SystemWebPageOpener hands to the system's handler and how. A delegate
 * takes the place of starting a process, so no browser opens; it records the start request, or
 * throws to imitate a handler that cannot be started.
 */
using System.Diagnostics;
using Brassveil.Runtime;

namespace Brassveil.Desktop.Tests;

public sealed class WebPageOpenerTests
{
    /// <summary>
    /// Refused rows include other schemes, an address without a scheme, whitespace or a line feed
    /// inside, and text that the handler could read as an option, such as "--new-window".
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?a=1&b=2", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--help", false)]
    [InlineData("--new-window", false)]
    [InlineData("", false)]
    public void OnlyWholeHttpAddressesReachTheHandler(string url, bool opened)
    {
        var log = new Log();
        var recorder = new LogRecorder(log);
        var started = new List<ProcessStartInfo>();
        var opener = new SystemWebPageOpener(log, RuntimePlatform.LinuxDesktop, info =>
        {
            started.Add(info);
            return true;
        });

        Assert.Equal(opened, opener.Open(url));
        Assert.Equal(opened ? 1 : 0, started.Count);
        // Every address ends in exactly one of two ways: one start and no error, or no start and
        // one error.
        Assert.Equal(opened ? 0 : 1, recorder.Errors.Count());
    }

    [Fact]
    public void TheAddressIsOneArgumentAndNoShellIsUsed()
    {
        ProcessStartInfo? seen = null;
        var opener = new SystemWebPageOpener(new Log(), RuntimePlatform.LinuxDesktop, info =>
        {
            seen = info;
            return true;
        });

        // The characters ;, & and $( ) mean something to a shell, so finding them unchanged in the
        // single argument shows that none took part.
        Assert.True(opener.Open("https://example.org/x?q=a;b&c=$(id)"));
        Assert.NotNull(seen);
        Assert.Equal("xdg-open", seen.FileName);
        Assert.False(seen.UseShellExecute);
        Assert.Equal(["https://example.org/x?q=a;b&c=$(id)"], seen.ArgumentList);
    }

    [Fact]
    public void AHandlerThatFailsIsLoggedNotThrown()
    {
        var log = new Log();
        var recorder = new LogRecorder(log);
        // Process.Start throws Win32Exception when the program cannot be started. Open has to turn
        // that into false and one logged error.
        var opener = new SystemWebPageOpener(log, RuntimePlatform.LinuxDesktop, _ => throw new System.ComponentModel.Win32Exception("no xdg-open"));
        Assert.False(opener.Open("https://example.org"));
        Assert.Single(recorder.Errors);
    }
}
