using System.Diagnostics;
using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>What a frame was doing, so that statistics keep start-up and scene loads apart from steady play.</summary>
internal enum FrameKind
{
    /// <summary>A frame of the warm-up, while hot code is still being recompiled at its optimised tier.</summary>
    StartUp,

    /// <summary>A frame of a scene load, from its start to the frame that collects its garbage, the second after the new scene came in.</summary>
    Reload,

    Steady,
}

/// <summary>Tells each frame's kind from the scene manager and the wall clock.</summary>
internal sealed class FramePhases(World world)
{
    /// <summary>The warm-up lasts at least this wall time, and until no method was compiled for <see cref="CompilerQuietFor"/>.</summary>
    public static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);

    /// <summary>How long the runtime must have compiled nothing for the warm-up to end.</summary>
    public static readonly TimeSpan CompilerQuietFor = TimeSpan.FromSeconds(0.5);

    /// <summary>The warm-up ends by this wall time even if something keeps being compiled, so a run always has steady frames.</summary>
    public static readonly TimeSpan LongestWarmUp = TimeSpan.FromSeconds(30);

    /// <summary>The warm-up lasts at least this many frames, however slow they are.</summary>
    public const int WarmUpFrames = 30;

    // The activation frame, the one after it, where the new scene's first-frame callbacks run, and
    // the next, which collects the load's garbage.
    private const int FramesAfterActivation = 3;

    private long firstFrame;
    private int frames;
    private int activations = world.Scenes.ActivationCount;
    private int afterActivation;
    private bool loadingBefore;
    private readonly CompilerQuiet compiler = new(CompilerQuietFor);
    private bool warm;

    public void BeforeFrame()
    {
        if (firstFrame == 0)
        {
            firstFrame = Stopwatch.GetTimestamp();
        }

        loadingBefore = world.Scenes.IsLoading;
    }

    public FrameKind AfterFrame()
    {
        frames++;
        if (world.Scenes.ActivationCount != activations)
        {
            activations = world.Scenes.ActivationCount;
            afterActivation = FramesAfterActivation;
        }

        bool reload = loadingBefore || world.Scenes.IsLoading || afterActivation > 0;
        if (afterActivation > 0)
        {
            afterActivation--;
        }

        // Once over, the warm-up stays over: the wall clock is not read again every frame.
        if (!warm)
        {
            var elapsed = Stopwatch.GetElapsedTime(firstFrame);
            bool quiet = compiler.IsQuiet();
            warm = frames > WarmUpFrames && elapsed >= WarmUp && (quiet || elapsed >= LongestWarmUp);
        }
        if (!warm)
        {
            return FrameKind.StartUp;
        }

        return reload ? FrameKind.Reload : FrameKind.Steady;
    }
}
