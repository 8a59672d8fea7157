using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Bench;

/// <summary>
/// The core's frame loop under load: 1,000 objects, each with a frame callback that turns its
/// transform and a routine that waits frames, seconds, physics steps and frame ends, stepped headless with input held. Prints frames per
/// second and the bytes allocated per steady-state frame, which should be 0.
/// Options: --objects N, --frames N.
/// </summary>
public sealed class RuntimeBenchmark : IBenchmark
{
    private const int WarmupFrames = 600;

    public string Name => "runtime";

    public int Run(string[] args)
    {
        int objects = Option(args, "--objects", 1000);
        int frames = Option(args, "--frames", 6000);
        var host = new HeadlessHost();
        host.World.Scenes.LoadNow(new CodeScene("Bench", (w, s) =>
        {
            for (int i = 0; i < objects; i++)
            {
                w.CreateObject("Spinner " + i.ToString(CultureInfo.InvariantCulture), s).AddComponent<BenchSpinner>().Index = i;
            }
        }));

        // Steering input is held the whole run, as in play.
        host.SetAxis("Horizontal", 1f);
        host.SetButton("Jump", true);

        // Warm-up runs every wait length at least once, fills the pools and lets the JIT settle.
        host.Step(WarmupFrames);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int resumesBefore = BenchSpinner.Resumes;
        long started = Stopwatch.GetTimestamp();
        host.Step(frames);
        var elapsed = Stopwatch.GetElapsedTime(started);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        if (host.World.Routines.RunningCount != objects || BenchSpinner.Resumes == resumesBefore)
        {
            Console.Error.WriteLine($"the routines did not run: {host.World.Routines.RunningCount} running, {BenchSpinner.Resumes - resumesBefore} resumes");
            return 1;
        }

        Console.WriteLine($"objects: {objects}");
        Console.WriteLine($"frames: {frames}");
        Console.WriteLine($"routine_resumes: {BenchSpinner.Resumes - resumesBefore}");
        Console.WriteLine($"frames_per_second: {(long)(frames / elapsed.TotalSeconds)}");
        Console.WriteLine($"bytes_allocated: {bytes}");
        Console.WriteLine($"bytes_per_frame: {bytes / frames}");
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }

    private sealed class BenchSpinner : Component
    {
        /// <summary>Degrees per second of game time.</summary>
        private const float Speed = 90f;

        private float angle;

        public static int Resumes { get; private set; }

        public int Index { get; set; }

        protected override void OnFirstFrame() => StartRoutine(Pulse());

        protected override void OnFrame()
        {
            angle = (angle + (Speed * Clock.DeltaTime * (1f + World.Input.GetAxis("Horizontal")))) % 360f;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
            Transform.LocalPosition = new Vector3(Index % 40, Index / 40, 0f);
        }

        private IEnumerator Pulse()
        {
            while (true)
            {
                for (int i = 0; i < 1 + (Index % 3); i++)
                {
                    yield return null;
                }

                yield return Wait.Seconds(0.05f * (1 + (Index % 7)));
                yield return Index % 2 == 0 ? Wait.PhysicsStep : Wait.EndOfFrame;
                Resumes++;
            }
        }
    }
}
