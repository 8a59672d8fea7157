using System.Collections.Concurrent;
using System.Diagnostics;

namespace Brassveil.Desktop.Tests;

/// <summary>
/// A display for window tests: the one in DISPLAY when set, otherwise a private Xvfb server that
/// this fixture starts on a free display number and stops again. Without either, window tests skip.
/// </summary>
public sealed class XvfbFixture : IDisposable
{
    private static readonly ConcurrentQueue<string> ServerLines = new();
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

        // An explicit display number makes the server take its lock before it touches any socket,
        // so a server started at the same moment elsewhere cannot disturb it (a server left to pick
        // its own number can unlink the socket of one that won the same number). A taken number
        // fails at once; try another.
        for (int attempt = 0; attempt < 8 && Display is null; attempt++)
        {
            server = Start(xvfb, Random.Shared.Next(200, 1000), out string? display);
            Display = display;
        }
    }

    /// <summary>The display to open windows on, or null when there is none.</summary>
    public string? Display { get; }

    /// <summary>What the fixture's display server has said, for the message of a failed window test.</summary>
    public string ServerLog => string.Join(" | ", ServerLines);

    private static Process? Start(string xvfb, int number, out string? display)
    {
        display = null;
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };

        // -displayfd prints the number once the server accepts connections. -noreset: by default the
        // server starts over each time its last client leaves, and a window opened in that moment
        // finds no display, which failed window tests that ran one after another now and then.
        foreach (string a in new[] { $":{number}", "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
        {
            info.ArgumentList.Add(a);
        }

        var process = Process.Start(info);
        if (process is null)
        {
            return null;
        }

        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
            {
                ServerLines.Enqueue(line);
            }
        };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        // A loaded machine can take many seconds to bring a server up; a hung one still ends the wait.
        if (line.Wait(TimeSpan.FromSeconds(60)) && int.TryParse(line.Result, out int ready) && ready == number)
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
