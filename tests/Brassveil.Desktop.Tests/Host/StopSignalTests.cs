using System.Diagnostics;
using System.Text.Json;

namespace Brassveil.Desktop.Tests;

/// <summary>A run stopped by a signal, as a process manager or Ctrl+C stops it.</summary>
public sealed class StopSignalTests
{
    // Signals are sent with kill, which the window tests' machines (Linux) have.
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void AStoppedRunStillWritesItsStatisticsRoundedToAMicrosecond(string signal)
    {
        using var temp = new TempFolder();
        string stats = temp.File("stats.json");
        using var host = HostProcess.Start(["--headless", "--scene", "placeholder", "--stats", stats, "--data-dir", temp.File("data")], new Dictionary<string, string?>());

        // The data folder is made once the host listens for the signal.
        var waited = Stopwatch.StartNew();
        while (!Directory.Exists(temp.File("data")) && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(20);
        }

        // Then let it run some frames (thousands a second), so the statistics have figures in them.
        Thread.Sleep(1000);
        using (var kill = Process.Start("kill", ["-" + signal, host.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        var result = host.Wait(TimeSpan.FromSeconds(60));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        string text = File.ReadAllText(stats);
        using var json = JsonDocument.Parse(text);
        Assert.True(json.RootElement.GetProperty("frames").GetInt32() > 0);
        Assert.DoesNotMatch(@"\d\.\d{4,}", text);
    }
}
