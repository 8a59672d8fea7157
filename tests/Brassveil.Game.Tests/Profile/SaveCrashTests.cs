using System.Collections.Concurrent;
using System.Diagnostics;
using Brassveil.Game.Profile;
using Brassveil.Runtime;
using Xunit.Abstractions;

namespace Brassveil.Game.Tests.Profile;

/// <summary>
/// A process that saves the profile in a loop is killed at random moments. After every kill,
/// user.json is one whole profile that the process wrote, never a mixture or a stub.
/// </summary>
public sealed class SaveCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 200;
    private const int Lanes = 4;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    private readonly ProfileWorld env = new();

    public void Dispose() => env.Dispose();

    [Fact]
    public void EveryKillLeavesAWholeProfileThatWasWritten()
    {
        var pendingLeft = new int[Lanes];
        var saves = new int[Lanes];
        var clock = Stopwatch.StartNew();

        // Lanes run side by side, each on its own folder, to keep the test short.
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            string folder = Path.Combine(env.SaveFolder, $"lane{lane}");
            Directory.CreateDirectory(folder);
            string file = Path.Combine(folder, User.FileName);
            var random = new Random(lane);
            string? previous = null;
            for (int kill = lane; kill < Kills; kill += Lanes)
            {
                var written = RunAndKill(folder, TimeSpan.FromMilliseconds(random.Next(0, 30)));
                saves[lane] += written.Count - 1;
                if (File.Exists(file + ".pending"))
                {
                    pendingLeft[lane]++;
                }

                string content = File.ReadAllText(file);
                Assert.True(content == previous || written.Contains(content), $"kill {kill}: user.json holds a profile that was never written: {content}");
                var check = new User();
                FieldJson.Overwrite(content, check);
                Assert.Equal(100, check.BounceCount);
                previous = content;
            }
        });

        output.WriteLine($"{Kills} kills in {clock.Elapsed.TotalSeconds:0.0} s, {saves.Sum()} saves, {pendingLeft.Sum()} kills in the middle of a save");
        Assert.True(saves.Sum() > Kills, "the child was killed before it saved often enough to test anything");
    }

    /// <summary>Starts the saving process, kills it some time after it loaded, and returns every profile it said it would write.</summary>
    private HashSet<string> RunAndKill(string folder, TimeSpan after)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brassveil.SaveCrashChild.dll"));
        start.ArgumentList.Add(env.AssetFolder);
        start.ArgumentList.Add(folder);

        var lines = new ConcurrentQueue<string>();
        using var ready = new ManualResetEventSlim();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            if (e.Data.StartsWith("ready ", StringComparison.Ordinal))
            {
                lines.Enqueue(e.Data["ready ".Length..]);
                ready.Set();
            }
            else
            {
                lines.Enqueue(e.Data);
            }
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lines.Enqueue("stderr: " + e.Data);
            }
        };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            Assert.True(ready.Wait(StartTimeout), "the saving process did not start: " + string.Join(Environment.NewLine, lines));
            Thread.Sleep(after);
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }

        Assert.DoesNotContain(lines, l => l.StartsWith("stderr: ", StringComparison.Ordinal));
        return [.. lines];
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
