using System.Diagnostics;
using System.Globalization;
using Brassveil.Autoplay;
using Brassveil.Game;
using Brassveil.Runtime;

namespace Brassveil.Bench;

/// <summary>
/// The game scene headless, played by the autoplay bot on a fixed 1/60 s clock with a fixed seed:
/// a warm-up long enough for the optimising compiler to take over, then the measured frames. Frames
/// of a play-again (from the load's start to the frame after the new scene's first frame) are
/// counted apart from steady frames. Prints the steady frame rate, the update's median and p99, the
/// bytes the game and runtime allocate per steady frame (what the physics library allocates inside
/// its steps is printed apart), the share of steady frames that allocate nothing, the longest
/// reload frame, and the games and bounces by kind the run went through.
/// Options: --frames N (default 1,000,000), --warmup N (default 120,000), --seed N.
/// </summary>
public sealed class GameBenchmark : IBenchmark
{
    // A load's activation frame and the one after it, where the new scene's first-frame callbacks run.
    private const int FramesAfterActivation = 2;

    public string Name => "game";

    public int Run(string[] args)
    {
        int frames = Option(args, "--frames", 1_000_000);
        int warmup = Option(args, "--warmup", 120_000);
        int seed = Option(args, "--seed", 1);

        var world = new World(new WorldOptions { Seed = seed, Timer = new FixedFrameTimer(1f / 60f), AssetFolder = GameInfo.DataFolder });
        var errors = new List<string>();
        world.Log.Written += e =>
        {
            if (e.Level == LogLevel.Error)
            {
                errors.Add(e.Message);
            }
        };
        world.InputSource = new AutoplayInput(world, seed);
        var recorder = new GameRecorder();
        world.AddSystem(recorder);
        var scenes = new GameContent().Prepare(world).BuildList;
        world.Scenes.SetBuildList(scenes);
        world.Scenes.LoadNow("Game");

        for (int i = 0; i < warmup; i++)
        {
            world.RunFrame();
        }

        var steadyTimes = new double[frames];
        int steady = 0;
        int reloadFrames = 0;
        double reloadMax = 0;
        long steadyBytes = 0;
        long steadyPhysicsBytes = 0;
        var physics = PhysicsWorld.Of(world);
        int steadyQuiet = 0;
        int activations = world.Scenes.ActivationCount;
        int afterActivation = 0;
        int gamesBefore = recorder.Games.Count;
        long started = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            bool loading = world.Scenes.IsLoading;
            long physicsBytes = physics.LibraryBytesAllocated;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            world.RunFrame();
            long ticks = Stopwatch.GetTimestamp() - t;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            physicsBytes = physics.LibraryBytesAllocated - physicsBytes;
            double ms = ticks * 1000.0 / Stopwatch.Frequency;
            if (world.Scenes.ActivationCount != activations)
            {
                activations = world.Scenes.ActivationCount;
                afterActivation = FramesAfterActivation;
            }

            if (loading || world.Scenes.IsLoading || afterActivation-- > 0)
            {
                reloadFrames++;
                reloadMax = Math.Max(reloadMax, ms);
                continue;
            }

            steadyTimes[steady++] = ms;
            steadyBytes += bytes - physicsBytes;
            steadyPhysicsBytes += physicsBytes;
            if (bytes == physicsBytes)
            {
                steadyQuiet++;
            }

        }

        var elapsed = Stopwatch.GetElapsedTime(started);
        recorder.Complete();
        Array.Sort(steadyTimes, 0, steady);
        var games = recorder.Games.Skip(gamesBefore).ToList();
        Console.WriteLine($"frames: {frames}");
        Console.WriteLine($"warmup_frames: {warmup}");
        Console.WriteLine($"steady_frames: {steady}");
        Console.WriteLine($"reload_frames: {reloadFrames}");
        Console.WriteLine($"frames_per_second: {(long)(frames / elapsed.TotalSeconds)}");
        Console.WriteLine($"update_median_ms: {Ms(steadyTimes[steady / 2])}");
        Console.WriteLine($"update_p99_ms: {Ms(steadyTimes[(int)(steady * 0.99)])}");
        Console.WriteLine($"bytes_per_frame: {(steadyBytes / (double)Math.Max(steady, 1)).ToString("0.###", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"physics_library_bytes_per_frame: {(steadyPhysicsBytes / (double)Math.Max(steady, 1)).ToString("0.###", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"frames_allocating_nothing: {(100.0 * steadyQuiet / Math.Max(steady, 1)).ToString("0.###", CultureInfo.InvariantCulture)} %");
        Console.WriteLine($"reload_max_ms: {Ms(reloadMax)}");
        Console.WriteLine($"games: {games.Count}");
        foreach (var kind in games.SelectMany(g => g.Bounces.Keys).Distinct().Order(StringComparer.Ordinal))
        {
            Console.WriteLine($"bounces_{kind}: {games.Sum(g => g.Bounces.GetValueOrDefault(kind))}");
        }

        if (errors.Count > 0)
        {
            Console.Error.WriteLine($"the game logged {errors.Count} errors, the first: {errors[0]}");
            return 1;
        }

        return 0;
    }

    private static string Ms(double ms) => ms.ToString("0.000", CultureInfo.InvariantCulture);

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}
