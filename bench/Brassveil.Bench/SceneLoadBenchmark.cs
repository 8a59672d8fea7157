using System.Diagnostics;
using System.Globalization;
using Brassveil.Game;
using Brassveil.Runtime;

namespace Brassveil.Bench;

/// <summary>
/// Loading the Game scene asynchronously while frames run, as a loading screen would see it: every
/// frame from the load's start to its activation is timed. The first load meets cold code; the
/// loads after it are a play-again. Prints the longest frame of each, the frames a load took and
/// the progress seen. Loads build within the windowed host's frame budget. Options: --loads N.
/// </summary>
public sealed class SceneLoadBenchmark : IBenchmark
{
    private const string SceneName = "Game";

    public string Name => "scene-load";

    public int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--loads");
        int loads = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int n) && n > 1 ? n : 20;
        var host = new HeadlessHost();
        var world = host.World;
        world.Scenes.BuildBudget = SceneManager.FrameBuildBudget;
        var scenes = new GameContent().Prepare(world).BuildList;
        world.Scenes.SetBuildList(scenes);
        world.Scenes.LoadNow(scenes[^1].Name);
        host.Step(10);

        double coldLongest = 0;
        double warmLongest = 0;
        int warmFrames = 0;
        var warmTimes = new List<double>();
        string progress = "";
        for (int i = 0; i < loads; i++)
        {
            var op = world.Scenes.LoadAsync(SceneName);
            if (op is null)
            {
                Console.Error.WriteLine($"scene '{SceneName}' is not in the build list");
                return 1;
            }

            var seen = new List<float>();
            double longest = 0;
            int frames = 0;
            while (!op.IsDone && frames < 10_000)
            {
                long start = Stopwatch.GetTimestamp();
                host.Step();
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                longest = Math.Max(longest, ms);
                seen.Add(op.Progress);
                if (i > 0)
                {
                    warmTimes.Add(ms);
                }

                frames++;
            }

            if (!op.IsDone || world.Scenes.ActiveSceneName != SceneName)
            {
                Console.Error.WriteLine($"the load did not finish in {frames} frames");
                return 1;
            }

            if (i == 0)
            {
                coldLongest = longest;
                // Each value the bar showed, with the frames it stayed there.
                progress = string.Join(' ', seen.Select(p => p.ToString("0.00", CultureInfo.InvariantCulture)).GroupBy(p => p).Select(g => g.Count() == 1 ? g.Key : $"{g.Key}x{g.Count()}"));
            }
            else
            {
                warmLongest = Math.Max(warmLongest, longest);
                warmFrames += frames;
            }

            host.Step(30);
        }

        warmTimes.Sort();
        Console.WriteLine($"loads: {loads}");
        Console.WriteLine($"progress_seen: {progress}");
        Console.WriteLine($"first_load_longest_frame_ms: {coldLongest.ToString("0.000", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"frames_per_load: {(warmFrames / (double)(loads - 1)).ToString("0.0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"median_frame_ms: {warmTimes[warmTimes.Count / 2].ToString("0.000", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"longest_frame_ms: {warmLongest.ToString("0.000", CultureInfo.InvariantCulture)}");
        var errors = host.LogRecorder.Errors.ToList();
        if (errors.Count > 0)
        {
            Console.Error.WriteLine($"the game logged {errors.Count} errors, the first: {errors[0].Message}");
            return 1;
        }

        return 0;
    }
}
