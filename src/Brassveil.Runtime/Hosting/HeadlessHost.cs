using System.Numerics;

namespace Brassveil.Runtime;

/// <summary>
/// Drives a world without a window: fixed 1/60 s frames, scripted input, a recorded log. Tests
/// and headless runs step it by frames or by seconds of unscaled time.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int seed = 1, string? assetFolder = null, PlatformInfo? platform = null)
    {
        Input = new ScriptedInput();
        World = new World(new WorldOptions
        {
            Seed = seed,
            Timer = new FixedFrameTimer(FrameSeconds),
            Input = Input,
            AssetFolder = assetFolder,
            Platform = platform ?? new PlatformInfo { PersistentDataPath = OwnDataFolder() },
        });
        LogRecorder = new LogRecorder(World.Log);
        Window = new HeadlessAppWindow(World);
        World.SetService<IAppWindow>(Window);
    }

    /// <summary>The run's stand-in window; set its focus to play a focus loss.</summary>
    public HeadlessAppWindow Window { get; }

    public const float FrameSeconds = 1f / 60f;

    public World World { get; }

    public ScriptedInput Input { get; }

    public LogRecorder LogRecorder { get; }

    public IReadOnlyList<LogEntry> LogLines => LogRecorder.Entries;

    /// <summary>
    /// A persistent data folder of this host's own, so hosts that run side by side (parallel
    /// tests) never write the same save file; all of them sit in one folder under the temp path.
    /// </summary>
    private static string OwnDataFolder() =>
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brassveil-headless", Guid.NewGuid().ToString("N"));

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !World.QuitRequested; i++)
        {
            World.RunFrame();
        }
    }

    /// <summary>Runs as many whole frames as fit in the given unscaled seconds (rounded to the nearest frame).</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / FrameSeconds));

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxFrames"/>; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            World.RunFrame();
        }

        return condition();
    }

    /// <summary>Presses the pointer at a screen position for one frame, then releases it on the next.</summary>
    public void Tap(Vector2 screenPosition)
    {
        Input.PressPointer(screenPosition);
        Step();
        Input.ReleasePointer();
        Step();
    }

    public void SetAxis(string name, float value) => Input.SetAxis(name, value);

    public void SetButton(string name, bool pressed) => Input.SetButton(name, pressed);
}
