/*
 * Covers Tween and the RoutineBody it shares its reuse with: the values set on each frame, when
 * the end callback runs, and that starting a kept object again allocates nothing. NewTween wires a
 * tween to the shared values list and ends counter, which the tests read after stepping the
 * HeadlessHost. Frames and WaitFor are small bodies for checking the same reuse without a tween.
 */
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Routines;

public sealed class TweenTests
{
    private readonly HeadlessHost host = new();
    private readonly List<float> values = [];
    private int ends;

    [Fact]
    public void SetsEachFrameFromTheStartingOneUntilTheEndThenEnds()
    {
        var tween = NewTween(Easing.Linear);

        var routine = tween.Play(0.1f);
        Assert.Equal([0f], values);
        host.Step(10);

        // 0.1 s is six frames: the starting call sets 0, the next five set 1/6 to 5/6, and the
        // sixth only calls the end. The value 1 is not set, so a caller who needs it must set it
        // in the end callback.
        Assert.Equal([0f, 1 / 6f, 2 / 6f, 3 / 6f, 4 / 6f, 5 / 6f], values, (a, b) => Math.Abs(a - b) < 1e-5f);
        Assert.Equal(1, ends);
        Assert.False(routine!.IsRunning);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ALengthOfZeroOrLessOnlyEnds(float seconds)
    {
        var tween = NewTween(Easing.Linear);

        // No routine is started, and the end callback runs before Play returns.
        Assert.Null(tween.Play(seconds));
        Assert.Empty(values);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void PlayingAgainStartsOverOnTheSameRoutineAndStopSkipsTheEnd()
    {
        var tween = NewTween(Easing.SineOut);
        var first = tween.Play(1f);
        host.Step(30);
        // Thirty frames are half of the second, so the eased value is sin(π/4), about 0.707.
        Assert.Equal(MathF.Sin(0.5f * Easing.Pi / 2f), values[^1], 1e-5f);

        var again = tween.Play(1f);
        Assert.Same(first, again);
        // Playing again sets the starting value at once, without waiting for a frame.
        Assert.Equal(0f, values[^1]);
        Assert.Equal(1, host.World.Routines.RunningCount);

        tween.Stop();
        host.Step(90);
        Assert.False(tween.IsPlaying);
        // The 90 frames outlast the 1 s length, so neither the interrupted play nor the stopped
        // one may call the end.
        Assert.Equal(0, ends);
    }

    [Fact]
    public void RestartingAKeptTweenAllocatesNothing()
    {
        float last = -1f;
        var tween = new Tween(host.World.CreateObject("Owner").AddComponent<Owner>(), Easing.SineIn, v => last = v, () => ends++);
        void Restarts()
        {
            for (int i = 0; i < 50; i++)
            {
                tween.Play(0.25f);
                // 0.25 s is 15 frames, so the 0 to 19 steps here cover restarts at once, restarts
                // midway and plays that reach their end.
                host.Step(i % 20);
            }
        }

        // A first round outside the measurement lets lists and other one-time allocations settle.
        Restarts();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Restarts();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(last, 0f, 1f);
        Assert.True(ends > 0);
    }

    [Fact]
    public void AKeptBodysFirstRunStartedAsAPlainRoutineAndWaitedForAllocatesNothing()
    {
        // The scheduler's own lists grow once, on a first pair of routines elsewhere.
        var other = host.World.CreateObject("Other").AddComponent<Owner>();
        new WaitFor(other).Play(other.StartRoutine(new Frames(1))!);
        host.Step(3);
        // Fresh objects, built before the measurement starts, so that what is measured is their
        // first run and not their construction.
        var owner = host.World.CreateObject("Owner").AddComponent<Owner>();
        var frames = new Frames(5);
        var waiter = new WaitFor(owner);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var run = owner.StartRoutine(frames);
        waiter.Play(run!);
        host.Step(10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Five frames waited plus the step taken inside StartRoutine.
        Assert.Equal(6, frames.Steps);
        Assert.True(waiter.ResumedAfterTheEnd);
    }

    private Tween NewTween(Func<float, float> easing)
    {
        var owner = host.World.CreateObject("Owner").AddComponent<Owner>();
        return new Tween(owner, easing, values.Add, () => ends++);
    }

    private sealed class Owner : Component
    {
    }

    // Waits a number of frames, counting its steps (one more than the frames it waits).
    private sealed class Frames(int count) : RoutineBody
    {
        public int Steps { get; private set; }

        /// <summary>
        /// With a count of 5 the sixth call makes 6 &lt;= 5 false and ends the body; a count of 0
        /// ends it on the first call.
        /// </summary>
        public override bool MoveNext() => ++Steps <= count;

        protected override void Restarting() => Steps = 0;
    }

    // Waits for a routine once and notes whether that routine had ended when it resumed.
    private sealed class WaitFor(Owner owner) : RoutineBody
    {
        private Routine? awaited;
        private bool waited;

        public bool ResumedAfterTheEnd { get; private set; }

        public void Play(Routine routine)
        {
            // Must be set before Run, since the first MoveNext reads it.
            awaited = routine;
            Run(owner);
        }

        public override bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                // The first call hands the routine over as the thing to wait for; the second, on
                // resuming, notes its state and ends.
                Current = awaited;
                return true;
            }

            ResumedAfterTheEnd = awaited is { IsRunning: false };
            return false;
        }

        /// <summary>
        /// Without this reset a second Play would skip the wait and end on its first step.
        /// </summary>
        protected override void Restarting() => waited = false;
    }
}
