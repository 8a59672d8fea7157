using System.Diagnostics;

namespace Brassveil.Desktop.Tests;

/// <summary>
/// A display for window tests: the one in DISPLAY when set, otherwise a private Xvfb server that
/// this fixture starts on a free display number and stops again. Without either, window tests skip.
/// </summary>
public sealed class XvfbFixture : IDisposable
{
    private readonly Process? server;

    public XvfbFixture()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }

        if (WindowFactAttribute.FindOnPath("Xvfb") is not { } xvfb)
        {
            return;
        }

        // -displayfd makes the server pick a free display itself and print its number.
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }

        server = Process.Start(info);
        if (server is null)
        {
            return;
        }

        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out int number))
        {
            Display = $":{number}";
        }
    }

    /// <summary>The display to open windows on, or null when there is none.</summary>
    public string? Display { get; }

    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server?.Dispose();
    }
}
