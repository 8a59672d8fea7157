using System.Diagnostics;
using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>What a frame was doing, so that statistics keep start-up and scene loads apart from steady play.</summary>
internal enum FrameKind
{
    /// <summary>A frame of the warm-up: the first second of the run, while code is still compiled to its optimised tier.</summary>
    StartUp,

    /// <summary>A frame of a scene load, from its start to the frame after the new scene's first frame.</summary>
    Reload,

    Steady,
}

/// <summary>Tells each frame's kind from the scene manager and the wall clock.</summary>
internal sealed class FramePhases(World world)
{
    /// <summary>Wall time of the warm-up: long enough for the runtime to recompile hot code with full optimisation.</summary>
    public static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);

    /// <summary>The warm-up lasts at least this many frames, however slow they are.</summary>
    public const int WarmUpFrames = 30;

    // The activation frame and the one after it, where the new scene's first-frame callbacks run.
    private const int FramesAfterActivation = 2;

    private long firstFrame;
    private int frames;
    private int activations = world.Scenes.ActivationCount;
    private int afterActivation;
    private bool loadingBefore;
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
        warm = warm || (frames > WarmUpFrames && Stopwatch.GetElapsedTime(firstFrame) >= WarmUp);
        if (!warm)
        {
            return FrameKind.StartUp;
        }

        return reload ? FrameKind.Reload : FrameKind.Steady;
    }
}
