using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;
using Brassveil.Services.Tests.Network;

namespace Brassveil.Services.Tests.Faults;

/// <summary>
/// Two copies of the game, headless with the bot playing, meet by quick match through a link that
/// loses a fifth of the datagrams and delays the rest by 100 ms ± 50 ms each way, and play a seeded
/// match to the end. Both must tell the same story: the same two scores and opposite results.
/// </summary>
public sealed class LossyMatchTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan MatchBound = TimeSpan.FromSeconds(150);

    private readonly TestServer server = new();
    private readonly string folder = Directory.CreateTempSubdirectory("brassveil-lossy-").FullName;

    public void Dispose()
    {
        server.Dispose();

        // The server's side of the story, shown when the test fails: who was dropped, and why.
        foreach (string line in server.Lines)
        {
            output.WriteLine(line);
        }

        Directory.Delete(folder, true);
    }

    [Fact]
    public void A_seeded_match_over_a_lossy_jittery_link_ends_the_same_on_both_sides()
    {
        using var proxy = new UdpFaultProxy(server.Port, seed: 11, loss: 0.2, delay: TimeSpan.FromMilliseconds(100), jitter: TimeSpan.FromMilliseconds(50));
        using var ada = Copy.Start("Ada", 3, proxy.Port, folder);
        using var bo = Copy.Start("Bo", 4, proxy.Port, folder);

        // Each side leaves the room once it has decided the match: then both may stop.
        var deadline = DateTime.UtcNow + MatchBound;
        while (server.Lines.Count(l => l.Contains("\"event\":\"left_room\"", StringComparison.Ordinal)) < 2)
        {
            Assert.True(DateTime.UtcNow < deadline && !ada.Process.HasExited && !bo.Process.HasExited, $"the match did not end\n{ada.Output}\n{bo.Output}");
            Thread.Sleep(100);
        }

        var a = ada.StopAndReadMatch();
        var b = bo.StopAndReadMatch();

        Assert.True(proxy.Dropped > 0, "the link lost nothing");
        Assert.Equal(("Ada", "Bo"), (a.GetProperty("local_name").GetString(), a.GetProperty("opponent_name").GetString()));
        Assert.Equal(("Bo", "Ada"), (b.GetProperty("local_name").GetString(), b.GetProperty("opponent_name").GetString()));
        Assert.Equal(a.GetProperty("local_score").GetInt32(), b.GetProperty("opponent_score").GetInt32());
        Assert.Equal(a.GetProperty("opponent_score").GetInt32(), b.GetProperty("local_score").GetInt32());
        string[] results = [a.GetProperty("result").GetString()!, b.GetProperty("result").GetString()!];
        Assert.True(results is ["win", "lose"] or ["lose", "win"], $"results {string.Join(", ", results)}\n{a}\n{b}");
    }

    /// <summary>One copy of the game as its own process, and what it printed.</summary>
    private sealed class Copy : IDisposable
    {
        private readonly System.Text.StringBuilder output = new();
        private readonly string stats;

        private Copy(Process process, string stats)
        {
            Process = process;
            this.stats = stats;
        }

        public Process Process { get; }

        public string Output
        {
            get
            {
                lock (output)
                {
                    return output.ToString();
                }
            }
        }

        public static Copy Start(string name, int seed, int port, string folder)
        {
            string stats = Path.Combine(folder, $"{name}.json");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string arg in new[]
            {
                typeof(Desktop.Program).Assembly.Location, "--headless", "--autoplay", "bot", "--match", "quick",
                "--service", $"127.0.0.1:{port}", "--name", name, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--data-dir", Path.Combine(folder, name), "--stats", stats, "--frames", "10800",
            })
            {
                start.ArgumentList.Add(arg);
            }

            var copy = new Copy(Process.Start(start)!, stats);
            copy.Process.OutputDataReceived += (_, e) => copy.Append(e.Data);
            copy.Process.ErrorDataReceived += (_, e) => copy.Append(e.Data);
            copy.Process.BeginOutputReadLine();
            copy.Process.BeginErrorReadLine();
            return copy;
        }

        /// <summary>Stops the copy as a stop signal would; it writes its statistics on the way out.</summary>
        public JsonElement StopAndReadMatch()
        {
            Program.Signals.Terminate(Process);
            Assert.True(Process.WaitForExit(30_000), $"the copy did not stop\n{Output}");
            using var json = JsonDocument.Parse(File.ReadAllText(stats));
            Assert.True(json.RootElement.TryGetProperty("match", out var match), $"no match record\n{Output}");
            return match.Clone();
        }

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill();
                Process.WaitForExit();
            }

            Process.Dispose();
        }

        private void Append(string? line)
        {
            if (line is not null)
            {
                lock (output)
                {
                    output.AppendLine(line);
                }
            }
        }
    }
}
