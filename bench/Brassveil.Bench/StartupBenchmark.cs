using System.Diagnostics;
using System.Globalization;
using Brassveil.Desktop;
using Raylib_cs;

namespace Brassveil.Bench;

/// <summary>
/// Time from starting a process to its first frame on screen, for the game and for a bare Raylib-cs
/// window that clears and draws one rectangle, in turns within the same run. Each child runs one
/// frame and quits; the time runs from the spawn to its exit, so it covers the runtime's start, the
/// compiling, the window, the content, the first frame and the closing of the window. The game runs
/// offline (<c>--service none</c>) with a fresh data folder, kept over the runs as a player's is: its
/// first start also runs the window probe's child, later ones find the window remembered. Prints
/// the medians and their ratio, and the game's first start apart. Options: --runs N (default 5).
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    public string Name => "startup";

    public int Run(string[] args)
    {
        if (args.Contains("--bare-window"))
        {
            return BareWindow();
        }

        int at = Array.IndexOf(args, "--runs");
        int runs = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 5;
        string folder = AppContext.BaseDirectory;
        string game = Path.Combine(folder, "Brassveil.Desktop.dll");
        string bench = Path.Combine(folder, "Brassveil.Bench.dll");
        string data = Path.Combine(Path.GetTempPath(), $"brassveil-startup-{Environment.ProcessId}");
        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            if (TimeToFirstFrame(game, ["--frames", "1", "--service", "none", "--data-dir", data]) is not { } g || TimeToFirstFrame(bench, ["startup", "--bare-window"]) is not { } b)
            {
                return 1;
            }

            gameTimes.Add(g);
            bareTimes.Add(b);
        }

        Directory.Delete(data, recursive: true);
        double gameMedian = FrameStats.Percentile(gameTimes, 0.5);
        double bareMedian = FrameStats.Percentile(bareTimes, 0.5);
        Console.WriteLine($"runs: {runs}");
        Console.WriteLine($"first_frame_ms: {gameMedian.ToString("0.0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"bare_first_frame_ms: {bareMedian.ToString("0.0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"first_start_ms: {gameTimes[0].ToString("0.0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"startup_ratio: {(gameMedian / bareMedian).ToString("0.000", CultureInfo.InvariantCulture)}");
        return 0;
    }

    private static double? TimeToFirstFrame(string assembly, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        long spawned = Stopwatch.GetTimestamp();
        using var child = Process.Start(start)!;
        child.OutputDataReceived += (_, _) => { };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        child.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(spawned).TotalMilliseconds;
        if (child.ExitCode != 0)
        {
            Console.Error.WriteLine($"{Path.GetFileName(assembly)} failed (exit {child.ExitCode})");
            return null;
        }

        return ms;
    }

    private static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(GameWindow.DefaultWidth, GameWindow.DefaultHeight, "Bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawRectangle(100, 100, 200, 120, Color.Gold);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
