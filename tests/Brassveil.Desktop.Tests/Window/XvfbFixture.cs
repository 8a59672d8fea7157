using System.Diagnostics;

namespace Brassveil.Desktop.Tests;

/// <summary>
/// A display for window tests: the one in DISPLAY when set, otherwise a private Xvfb server that
/// this fixture starts on a free display number and stops again. Without either, window tests skip.
/// </summary>
public sealed class XvfbFixture : IDisposable
{
    private Process? server;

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

        // -displayfd makes the server pick a free display itself and print its number. Servers
        // started at the same moment by other programs can race it for a number, so try again.
        for (int attempt = 0; attempt < 3 && Display is null; attempt++)
        {
            server = Start(xvfb, out string? display);
            Display = display;
        }
    }

    /// <summary>The display to open windows on, or null when there is none.</summary>
    public string? Display { get; }

    private static Process? Start(string xvfb, out string? display)
    {
        display = null;
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }

        var process = Process.Start(info);
        if (process is null)
        {
            return null;
        }

        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out int number))
        {
            display = $":{number}";
            return process;
        }

        if (!process.HasExited)
        {
            process.Kill();
        }

        process.Dispose();
        return null;
    }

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
