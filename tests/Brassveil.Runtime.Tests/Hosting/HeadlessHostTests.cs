/*
 * Drives a HeadlessHost by hand and checks what code inside its world sees of input, time, logging
 * and quitting. A test sets input or builds objects, steps frames, then reads the clock, the log
 * or what a probe component wrote down. The two private components run inside the stepped frames,
 * one turning input into text and the other asking the world to quit. Input set between steps is
 * first seen by the next frame, so the order of setting and stepping matters.
 */
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void PointerAndButtonsReportDownHeldAndUpOnTheFramesADeviceWould()
    {
        var host = new HeadlessHost();
        var seen = host.World.CreateObject("Probe").AddComponent<InputProbe>();

        host.Input.PressPointer(new Vector2(100, 200));
        host.SetButton("Jump", true);
        // Two frames per state: the first shows the edge, the second that the edge is gone while
        // the held state stays.
        host.Step(2);
        host.Input.ReleasePointer();
        host.SetButton("Jump", false);
        host.Step(2);

        Assert.Equal(
            [
                "pointer down held (100, 200); jump down held",
                "pointer held (100, 200); jump held",
                "pointer up (100, 200); jump up",
                "pointer (100, 200); jump",
            ],
            seen.Frames);
    }

    [Fact]
    public void AxesAreClampedAndSecondsStepWholeFrames()
    {
        var host = new HeadlessHost();
        // 3 lies outside the axis range and must read back as 1; "Vertical" is not set at all and
        // must read 0.
        host.SetAxis("Horizontal", 3f);

        host.StepSeconds(1f);

        Assert.Equal(60, host.World.Clock.FrameCount);
        Assert.Equal(1f, host.World.Clock.Time, 4);
        Assert.Equal(1f, host.World.Input.GetAxis("Horizontal"));
        Assert.Equal(0f, host.World.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void AnErrorLineNamesTheObjectItConcerns()
    {
        var host = new HeadlessHost();
        var child = host.World.CreateObject("Ball", host.World.CreateObject("Arena"));

        host.World.Log.Error("Ball lost", child);
        host.World.Log.Info("Score 3");

        // The suffix is the path from the root down, and a line logged without an object has none.
        Assert.Equal(["[Error] Ball lost (on 'Arena/Ball')", "[Information] Score 3"], host.LogLines.Select(l => l.ToString()));
        Assert.Same(child, host.LogRecorder.Errors.Single().Context);
    }

    [Fact]
    public void QuitStopsTheHostAfterTheCurrentFrame()
    {
        var host = new HeadlessHost();
        host.World.CreateObject("Q").AddComponent<QuitsOnThirdFrame>();

        host.Step(10);

        // The frame that asks to quit is still counted, so 3 of the 10 requested frames run.
        Assert.Equal(3, host.World.Clock.FrameCount);
    }

    private sealed class InputProbe : Component
    {
        public List<string> Frames { get; } = [];

        protected override void OnFrame()
        {
            var input = World.Input;
            Frames.Add($"pointer{Edges(input.Pointer)} ({input.PointerPosition.X}, {input.PointerPosition.Y}); jump{Edges(input.GetButton("Jump"))}");

            static string Edges(ButtonState b) => (b.Down ? " down" : "") + (b.Held ? " held" : "") + (b.Up ? " up" : "");
        }
    }

    private sealed class QuitsOnThirdFrame : Component
    {
        protected override void OnFrame()
        {
            if (Clock.FrameCount == 3)
            {
                World.Quit();
            }
        }
    }
}
