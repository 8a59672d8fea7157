using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brassveil.Autoplay;
using Brassveil.Desktop;
using Brassveil.Game;
using Brassveil.Runtime;

namespace Brassveil.Bench;

/// <summary>
/// The game headless as the desktop host runs it with <c>--headless --autoplay</c>: from its menu,
/// played by the bot on a fixed 1/60 s clock with a fixed seed, offline, with a fresh profile. A
/// warm-up comes first, then the measured frames. The warm-up lasts until the runtime has compiled
/// no method for a second (at least 120,000 frames, at most 3,000,000), so the frames measured run
/// the optimised code a long game runs; the methods still compiled while measuring are printed. Frames of a scene load (from its start to the frame that collects its garbage, the second after the new scene came in)
/// are counted apart from steady frames. Prints the frame rate, the steady update's median and p99,
/// the bytes the game and runtime allocate per steady frame (what the physics library allocates
/// inside its steps is printed apart), the share of steady frames that allocate nothing, the
/// longest load frame, the spread of the load frames' collection pauses (young collections apart
/// from those that also took the older young generation), and the games and bounces by kind the run went through. The measured frames'
/// time is also split into what the physics library spent inside its steps (its own step timer)
/// and the rest (the game, the runtime, the bot and this loop), and the load frames' share of it
/// is printed per measured frame.
/// A background collection that began in an earlier frame (a load's) ends by pausing the threads,
/// and that end retires the frame thread's allocation block without taking its unused rest off the
/// thread's allocated-bytes counter: the counter then jumps by up to a block's size (8 KB) in a
/// frame that allocated nothing. The steady frames such an end paused are told by a pause with no
/// collection started in them; their bytes are printed apart and left out of the byte figures.
/// Options: --frames N (default 1,000,000), --warmup N (a fixed warm-up of N frames instead), --seed N, --top N (prints
/// the N longest load frames: which load, which of its frames, what it allocated and the collections
/// that ran in it), --by-frame (the time and bytes of each frame of a load, by its number in the load).
/// </summary>
public sealed class GameBenchmark : IBenchmark
{
    // A load's activation frame, the one after it, where the new scene's first-frame callbacks run,
    // and the next, which collects the load's garbage.
    private const int FramesAfterActivation = 3;

    // The longest a load frame should take; the frames over it are counted.
    private const int ReloadGoalMs = 2;

    private const int LeastWarmUp = 120_000;
    private const int MostWarmUp = 3_000_000;
    private static readonly TimeSpan CompilerQuietFor = TimeSpan.FromSeconds(1);

    public string Name => "game";

    public int Run(string[] args)
    {
        int frames = Option(args, "--frames", 1_000_000);
        int fixedWarmUp = Option(args, "--warmup", 0);
        int seed = Option(args, "--seed", 1);
        int top = Option(args, "--top", 0);
        bool byFrame = args.Contains("--by-frame");
        string data = Path.Combine(Path.GetTempPath(), $"brassveil-bench-{Environment.ProcessId}");
        string stats = Path.Combine(data, "stats.json");

        var steadyTimes = new double[frames];
        int steady = 0;
        int reloadFrames = 0;
        double reloadMax = 0;
        int reloadOverGoal = 0;
        double reloadMs = 0;
        long steadyBytes = 0;
        long steadyPhysicsBytes = 0;
        int steadyQuiet = 0;
        int steadyAtCollectionEnd = 0;
        long bytesAtCollectionEnd = 0;
        int seen = 0;
        int warmup = 0;
        bool warm = false;
        int measuredFrames = 0;
        long compiledAtStart = 0;
        long compiledWhileMeasuring = 0;
        var compiler = new CompilerQuiet(CompilerQuietFor);
        int activations = 0;
        int afterActivation = 0;
        bool loading = false;
        int loads = 0;
        int loadsInWarmup = 0;
        var collectionsAtStart = (Gen0: 0, Gen1: 0, Gen2: 0, Paused: TimeSpan.Zero);
        var ofLoad = new List<FrameOfLoad>();
        int loadFrame = 0;
        var longest = new List<LoadFrame>(top + 1);
        // Sized for a long run up front, so recording a pause allocates nothing in the frames measured.
        var youngPauses = new List<double>(4096);
        var olderPauses = new List<double>(1024);
        int gen0 = 0;
        int gen1 = 0;
        int gen2 = 0;
        long loadBytes = 0;
        var paused = TimeSpan.Zero;
        long lastPhysics = 0;
        long started = 0;
        long ended = 0;
        PhysicsWorld? library = null;
        TimeSpan libraryAtStart = default;

        DesktopHost? host = null;

        void AfterFrame(World world)
        {
            // The host's own timing of the frame's update: reading the clock again here would cost
            // the measured frames as much as a fifth of what the physics library takes.
            var frame = host!.LastFrame;
            long now = frame.Ended;
            long physicsNow = PhysicsWorld.Of(world).LibraryBytesAllocated;
            bool atCollectionEnd = GC.GetTotalPauseDuration() != paused && GC.CollectionCount(0) == gen0;
            bool measured = warm;
            seen++;
            if (!warm && (fixedWarmUp > 0 ? seen > fixedWarmUp : (compiler.IsQuiet() && seen > LeastWarmUp) || seen > MostWarmUp))
            {
                warm = true;
                warmup = seen - 1;
                compiledAtStart = System.Runtime.JitInfo.GetCompiledMethodCount();
                loadsInWarmup = loads;
                collectionsAtStart = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());
                started = now;
                library = PhysicsWorld.Of(world);
                libraryAtStart = library.LibraryTime;
            }

            // The clock stops at the last frame: writing the host's statistics afterwards is no frame's work.
            ended = now;

            double ms = (frame.Ended - frame.Started) * 1000.0 / Stopwatch.Frequency;
            long physics = physicsNow - lastPhysics;
            long bytes = frame.Bytes - physics;
            bool activated = world.Scenes.ActivationCount != activations;
            if (activated)
            {
                activations = world.Scenes.ActivationCount;
                afterActivation = FramesAfterActivation;
            }

            bool reload = loading || world.Scenes.IsLoading || afterActivation-- > 0;
            // A load begins in the frame that starts it, which may be one of the last load's frames after its activation.
            bool begins = world.Scenes.IsLoading && !loading;
            loadFrame = begins ? 1 : reload ? loadFrame + 1 : 0;
            loads += begins ? 1 : 0;
            loading = world.Scenes.IsLoading;
            if (measured)
            {
                if (++measuredFrames == frames)
                {
                    compiledWhileMeasuring = System.Runtime.JitInfo.GetCompiledMethodCount() - compiledAtStart;
                    world.Quit();
                }

                if (reload)
                {
                    reloadFrames++;
                    reloadMax = Math.Max(reloadMax, ms);
                    reloadOverGoal += ms > ReloadGoalMs ? 1 : 0;
                    reloadMs += ms;
                    loadBytes += bytes;
                    if (byFrame)
                    {
                        while (ofLoad.Count <= loadFrame)
                        {
                            ofLoad.Add(new FrameOfLoad());
                        }

                        ofLoad[loadFrame].Add(ms, bytes, activated);
                    }

                    double pauseMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
                    if (GC.CollectionCount(0) != gen0)
                    {
                        (GC.CollectionCount(1) != gen1 ? olderPauses : youngPauses).Add(pauseMs);
                    }

                    if (top > 0)
                    {
                        Keep(longest, top, new LoadFrame(ms, loads, loadFrame, activated, bytes, GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2, pauseMs));
                    }
                }
                else
                {
                    steadyTimes[steady++] = ms;
                    steadyPhysicsBytes += physics;
                    if (atCollectionEnd)
                    {
                        steadyAtCollectionEnd++;
                        bytesAtCollectionEnd += bytes;
                    }
                    else
                    {
                        steadyBytes += bytes;
                        steadyQuiet += bytes == 0 ? 1 : 0;
                    }
                }
            }

            // The next frame's collections and pauses are told from these.
            paused = GC.GetTotalPauseDuration();
            gen0 = GC.CollectionCount(0);
            gen1 = GC.CollectionCount(1);
            gen2 = GC.CollectionCount(2);
            lastPhysics = physicsNow;
        }

        var options = new HostOptions
        {
            Headless = true,
            Autoplay = AutoplayPlayer.Bot,
            Frames = (fixedWarmUp > 0 ? fixedWarmUp : MostWarmUp) + 1 + frames,
            Seed = seed,
            Service = "none",
            DataDirectory = data,
            Stats = stats,
        };
        host = new DesktopHost(options, new GameContent()) { AfterFrame = AfterFrame };
        int exit = host.Run();
        var memory = GC.GetGCMemoryInfo();
        var elapsed = Stopwatch.GetElapsedTime(started, ended);
        double libraryUs = library is null ? 0 : (library.LibraryTime - libraryAtStart).TotalMicroseconds / frames;
        using var summary = JsonDocument.Parse(File.ReadAllText(stats));
        Directory.Delete(data, recursive: true);
        if (exit != 0)
        {
            Console.Error.WriteLine($"the game ended with exit code {exit}");
            return 1;
        }

        Array.Sort(steadyTimes, 0, steady);
        var games = summary.RootElement.TryGetProperty("games", out var g) ? g.EnumerateArray().ToList() : [];
        Console.WriteLine($"frames: {frames}");
        Console.WriteLine($"warmup_frames: {warmup}");
        Console.WriteLine($"methods_compiled_while_measuring: {compiledWhileMeasuring}");
        Console.WriteLine($"steady_frames: {steady}");
        Console.WriteLine($"reload_frames: {reloadFrames}");
        Console.WriteLine($"frames_per_second: {(long)(frames / elapsed.TotalSeconds)}");
        Console.WriteLine($"physics_library_us_per_frame: {Us(libraryUs)}");
        Console.WriteLine($"outside_library_us_per_frame: {Us((elapsed.TotalMicroseconds / frames) - libraryUs)}");
        Console.WriteLine($"load_frames_us_per_frame: {Us(reloadMs * 1000.0 / frames)}");
        Console.WriteLine($"update_median_ms: {Ms(steadyTimes[steady / 2])}");
        Console.WriteLine($"update_p99_ms: {Ms(steadyTimes[(int)(steady * 0.99)])}");
        int counted = steady - steadyAtCollectionEnd;
        Console.WriteLine($"bytes_per_frame: {Per(steadyBytes, counted)}");
        Console.WriteLine($"physics_library_bytes_per_frame: {Per(steadyPhysicsBytes, steady)}");
        Console.WriteLine($"frames_allocating_nothing: {(100.0 * steadyQuiet / Math.Max(counted, 1)).ToString("0.###", CultureInfo.InvariantCulture)} %");
        Console.WriteLine($"steady_frames_at_a_background_collection_end: {steadyAtCollectionEnd} ({bytesAtCollectionEnd} B counted in them, not in the byte figures)");
        Console.WriteLine($"reload_max_ms: {Ms(reloadMax)}");
        Console.WriteLine($"reload_frames_over_{ReloadGoalMs}_ms: {reloadOverGoal}");
        Console.WriteLine($"load_bytes_mean: {loadBytes / Math.Max(loads - loadsInWarmup, 1)}");
        Console.WriteLine($"heap_mb: {(memory.HeapSizeBytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture)} (committed {(memory.TotalCommittedBytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture)}) after the run");
        Console.WriteLine($"collections: {GC.CollectionCount(0) - collectionsAtStart.Gen0}/{GC.CollectionCount(1) - collectionsAtStart.Gen1}/{GC.CollectionCount(2) - collectionsAtStart.Gen2} (generations 0/1/2), pausing {Ms((GC.GetTotalPauseDuration() - collectionsAtStart.Paused).TotalMilliseconds)} ms in all");
        Console.WriteLine($"young_collection_pause_ms: {Spread(youngPauses)}");
        Console.WriteLine($"older_collection_pause_ms: {Spread(olderPauses)}");

        foreach (var f in longest)
        {
            Console.WriteLine($"load_frame: {Ms(f.Ms)} ms, load {f.Load}, frame {f.Frame}{(f.Activation ? " (activation)" : "")}, {f.Bytes} B, collections {f.Gen0}/{f.Gen1}/{f.Gen2} pausing {Ms(f.PauseMs)} ms");
        }

        for (int i = 1; byFrame && i < ofLoad.Count; i++)
        {
            var f = ofLoad[i];
            Console.WriteLine($"load_frame_{i}: {f.Count} times, {f.Activations} activating, mean {Ms(f.Sum / Math.Max(f.Count, 1))} ms, max {Ms(f.Max)} ms, {f.Bytes / Math.Max(f.Count, 1)} B");
        }

        Console.WriteLine($"games: {games.Count}");
        foreach (var kind in games.SelectMany(x => x.GetProperty("bounces").EnumerateObject().Select(p => p.Name)).Distinct().Order(StringComparer.Ordinal))
        {
            Console.WriteLine($"bounces_{kind}: {games.Sum(x => x.GetProperty("bounces").TryGetProperty(kind, out var n) ? n.GetInt32() : 0)}");
        }

        return 0;
    }

    // The longest first; kept short, so an insertion is cheap.
    private static void Keep(List<LoadFrame> longest, int count, LoadFrame frame)
    {
        int at = longest.FindIndex(f => f.Ms < frame.Ms);
        longest.Insert(at < 0 ? longest.Count : at, frame);
        if (longest.Count > count)
        {
            longest.RemoveAt(count);
        }
    }

    private static string Ms(double ms) => ms.ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>Median, 90th percentile and largest of the pauses, and how many there were.</summary>
    private static string Spread(List<double> pauses)
    {
        if (pauses.Count == 0)
        {
            return "none";
        }

        pauses.Sort();
        return $"median {Ms(pauses[pauses.Count / 2])}, p90 {Ms(pauses[(int)(pauses.Count * 0.9)])}, max {Ms(pauses[^1])} ({pauses.Count})";
    }

    private static string Us(double us) => us.ToString("0.00", CultureInfo.InvariantCulture);

    private static string Per(long bytes, int frames) => (bytes / (double)Math.Max(frames, 1)).ToString("0.###", CultureInfo.InvariantCulture);

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }

    /// <summary>The frames with one number within their loads, taken together.</summary>
    private sealed class FrameOfLoad
    {
        public int Count { get; private set; }

        public int Activations { get; private set; }

        public double Sum { get; private set; }

        public double Max { get; private set; }

        public long Bytes { get; private set; }

        public void Add(double ms, long bytes, bool activated)
        {
            Count++;
            Activations += activated ? 1 : 0;
            Sum += ms;
            Max = Math.Max(Max, ms);
            Bytes += bytes;
        }
    }

    /// <summary>A measured load frame: the load's number in the run, the frame's number within it (1 is the frame the load began).</summary>
    private readonly record struct LoadFrame(double Ms, int Load, int Frame, bool Activation, long Bytes, int Gen0, int Gen1, int Gen2, double PauseMs);
}
