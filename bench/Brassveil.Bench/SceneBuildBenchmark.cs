using System.Diagnostics;
using Brassveil.Desktop;
using Brassveil.Game;
using Brassveil.Runtime;

namespace Brassveil.Bench;

/// <summary>
/// Builds the game scene from its data again and again, as "play again" does, and prints the time
/// and bytes of one build: the first (cold) one apart, then the median and worst of the warm ones.
/// The warm ones are measured once the runtime has compiled no method for a second (at most
/// 5,000 builds): before that they mostly ran code still waiting for its optimised tier.
/// Then the same for a scene of 100 buttons with three listeners each, where binding the listeners
/// is most of the work. Options: --loads N.
/// </summary>
public sealed class SceneBuildBenchmark : IBenchmark
{
    private const int MostWarmUpLoads = 5_000;
    private static readonly TimeSpan CompilerQuietFor = TimeSpan.FromSeconds(1);

    public string Name => "scene-build";

    public int Run(string[] args)
    {
        int loads = 200;
        int at = Array.IndexOf(args, "--loads");
        if (at >= 0 && at + 1 < args.Length)
        {
            loads = int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture);
        }

        var host = new HeadlessHost(1, GameInfo.DataFolder);
        var loader = SceneDataLoader.Install(host.World, GameInfo.AssetsFolder, typeof(GameInfo).Assembly);
        if (!Report("game", host, loader.Scene("Game"), loads))
        {
            return 1;
        }

        string folder = Path.Combine(Path.GetTempPath(), "brassveil-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "scenes"));
            File.WriteAllText(Path.Combine(folder, "scenes", "Buttons.json"), ButtonsScene(100));
            var buttons = new HeadlessHost();
            var buttonsLoader = SceneDataLoader.Install(buttons.World, folder, new ComponentCatalog());
            return Report("buttons", buttons, buttonsLoader.Scene("Buttons"), loads) ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool Report(string what, HeadlessHost host, ISceneSource scene, int loads)
    {
        var (coldMs, coldBytes) = Measure(host, scene);
        var compiler = new CompilerQuiet(CompilerQuietFor);
        int warmUp = 0;
        while (!compiler.IsQuiet() && warmUp < MostWarmUpLoads)
        {
            Measure(host, scene);
            warmUp++;
        }

        var ms = new double[loads];
        var bytes = new long[loads];
        for (int i = 0; i < loads; i++)
        {
            (ms[i], bytes[i]) = Measure(host, scene);
        }

        if (host.LogRecorder.Errors.Any())
        {
            Console.Error.WriteLine(host.LogRecorder.Errors.First().Message);
            return false;
        }

        Array.Sort(ms);
        Array.Sort(bytes);
        Console.WriteLine($"{what}_warmup_loads: {warmUp}");
        Console.WriteLine($"{what}_loads: {loads}");
        Console.WriteLine($"{what}_cold_build_ms: {coldMs:F2}");
        Console.WriteLine($"{what}_cold_build_bytes: {coldBytes}");
        Console.WriteLine($"{what}_build_median_ms: {ms[loads / 2]:F3}");
        Console.WriteLine($"{what}_build_max_ms: {ms[^1]:F3}");
        Console.WriteLine($"{what}_build_median_bytes: {bytes[loads / 2]}");
        return true;
    }

    private static string ButtonsScene(int count)
    {
        var objects = Enumerable.Range(0, count).Select(i => $$"""
            {
              "name": "Button {{i}}",
              "components": [
                { "type": "UIRect" },
                { "type": "Text", "settings": { "text": "Button {{i}}" } },
                { "type": "Animator", "settings": { "states": [ { "name": "Idle" }, { "name": "Pressed" } ], "transitions": [ { "from": "*", "to": "Pressed", "trigger": "Press" } ] } },
                { "type": "Button", "settings": { "onClick": [
                  { "target": "Button {{i}}", "component": "Text", "method": "SetText", "argument": "pressed" },
                  { "target": "Button {{i}}", "component": "Animator", "method": "SetTrigger", "argument": "Press" },
                  { "target": "Button {{i}}", "component": "SceneObject", "method": "SetActive", "argument": true }
                ] } }
              ]
            }
            """);
        string all = string.Join(",", objects);
        return "{ \"objects\": [ " + all + " ] }";
    }

    private static (double Ms, long Bytes) Measure(HeadlessHost host, ISceneSource scene)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long started = Stopwatch.GetTimestamp();
        host.World.Scenes.LoadNow(scene);
        double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Step();
        return (ms, bytes);
    }
}
