/*
 * Fixes the frame and the moment within it at which a routine resumes, for each kind of wait:
 * null, seconds, end of frame, physics step, another routine, a nested body and an async
 * operation. It also covers what ends a routine early. Tests start small iterators on an Owner,
 * step the HeadlessHost a counted number of frames, and compare the recorded frame numbers or call
 * order. Frames last 1/60 s, and StartRoutine runs a body up to its first yield before it returns.
 */
using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Routines;

public sealed class RoutineTimingTests
{
    private readonly HeadlessHost host = new();

    private int Frame => host.World.Clock.FrameCount;

    [Fact]
    public void FirstStepRunsInsideTheStartingCall()
    {
        var owner = NewOwner();
        var steps = new List<string>();

        owner.StartRoutine(Steps(steps));
        Assert.Equal(["first"], steps);
        host.Step();
        Assert.Equal(["first", "second"], steps);

        static IEnumerator Steps(List<string> into)
        {
            into.Add("first");
            yield return null;
            into.Add("second");
        }
    }

    /// <summary>
    /// A wait is rounded up to whole frames: 0.01 s is 0.6 of a frame and takes 1, 0.02 s is 1.2
    /// frames and takes 2. Zero, negative and NaN lengths still wait one frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    [InlineData(float.NaN, 1)]
    [InlineData(0.01f, 1)]
    [InlineData(0.02f, 2)]
    public void SecondsWaitResumesOnTheFirstFrameAtOrAfterItsEnd(float seconds, int framesLater)
    {
        var owner = NewOwner();
        // Starting at frame 7 shows that the wait counts from its start and not from the clock's
        // zero.
        host.Step(7);
        int resumed = -1;
        double started = host.World.Clock.TimeExact;

        owner.StartRoutine(WaitThen(seconds, () => resumed = Frame));
        // The spare frames let a late resume show up as a wrong frame number instead of as -1.
        host.Step(framesLater + 5);

        Assert.Equal(7 + framesLater, resumed);
        // Written as a negation so that NaN skips the time check along with zero and negative
        // lengths; `seconds <= 0` would be false for NaN.
        Assert.True(!(seconds > 0) || host.World.Clock.TimeExact >= started + seconds);
    }

    [Fact]
    public void SecondsWaitStartedInsideAFrameCallbackCountsFromThatFrame()
    {
        var owner = host.World.CreateObject("O").AddComponent<StartsOnFrame>();
        owner.StartAtFrame = 3;
        host.Step(70);
        // Started in frame 3, plus 60 frames for one second.
        Assert.Equal(63, owner.ResumedAt);
    }

    [Fact]
    public void TimeScaleZeroFreezesSecondsButNotFrames()
    {
        var owner = NewOwner();
        int secondsDone = -1;
        int framesDone = -1;
        owner.StartRoutine(WaitThen(1f, () => secondsDone = Frame));
        owner.StartRoutine(FramesThen(3, () => framesDone = Frame));

        host.World.Clock.TimeScale = 0f;
        host.Step(300);
        Assert.Equal(-1, secondsDone);
        Assert.Equal(3, framesDone);

        host.World.Clock.TimeScale = 1f;
        host.Step(60);
        // The 300 frozen frames add nothing to the wait, so its full 60 frames follow them: 300 +
        // 60.
        Assert.Equal(360, secondsDone);
    }

    [Fact]
    public void StoppingEndsTheRoutineWhereItWaits()
    {
        var owner = NewOwner();
        bool after = false;
        var r = owner.StartRoutine(WaitThen(0.1f, () => after = true))!;

        owner.StopRoutine(r);
        host.Step(30);

        Assert.False(r.IsRunning);
        Assert.False(after);
        Assert.Equal(0, host.World.Routines.RunningCount);
    }

    [Fact]
    public void DeactivatingTheOwnerEndsItsRoutinesAndDisablingDoesNot()
    {
        var owner = NewOwner();
        int ticks = 0;
        var r = owner.StartRoutine(Forever(() => ticks++))!;

        owner.Enabled = false;
        host.Step(3);
        Assert.True(r.IsRunning);
        // One tick per frame: the starting call only reaches the first yield, and the disabled
        // owner does not hold the routine back.
        Assert.Equal(3, ticks);

        owner.SceneObject.SetActive(false);
        host.Step(3);
        Assert.False(r.IsRunning);
        Assert.Equal(3, ticks);

        // Nothing starts on an inactive object; the refusal is logged against it.
        Assert.Null(owner.StartRoutine(Forever(() => ticks++)));
        Assert.Contains(host.LogRecorder.Errors, e => e.Context == owner.SceneObject);
    }

    [Fact]
    public void DeactivatingAParentOrUnloadingTheSceneEndsRoutines()
    {
        var scene = host.World.Scenes.LoadNow(new CodeScene("S", (w, s) => w.CreateObject("Root", s)));
        var child = host.World.CreateObject("Child", scene.Find("Root")!).AddComponent<Owner>();
        var r1 = child.StartRoutine(Forever(() => { }))!;
        scene.Find("Root")!.SetActive(false);
        // Checked without stepping the host, so the routine must end inside SetActive itself, even
        // though its owner is a child of the deactivated object.
        Assert.False(r1.IsRunning);

        // The child must be active again before the next start, because an inactive object refuses
        // routines.
        scene.Find("Root")!.SetActive(true);
        var r2 = child.StartRoutine(Forever(() => { }))!;
        host.World.Scenes.Unload(scene);
        Assert.False(r2.IsRunning);
    }

    [Fact]
    public void EveryRoutineWaitingForAnotherResumesWhenItEnds()
    {
        var owner = NewOwner();
        var log = new List<string>();
        var inner = owner.StartRoutine(WaitThen(0.5f, () => log.Add("inner")))!;
        owner.StartRoutine(Await(inner, () => log.Add($"a {Frame}")));
        owner.StartRoutine(Await(inner, () => log.Add($"b {Frame}")));

        host.Step(40);

        // Both waiters resume in the very frame the inner routine ends, in the order they were
        // started.
        Assert.Equal(["inner", "a 30", "b 30"], log);

        static IEnumerator Await(Routine other, Action then)
        {
            yield return other;
            then();
        }
    }

    [Fact]
    public void AYieldedRoutineBodyRunsNestedAndEndsWithItsOwner()
    {
        var owner = NewOwner();
        var log = new List<string>();
        var outer = owner.StartRoutine(Outer(log, () => Frame))!;
        // The nested body's first step also runs inside the starting call.
        Assert.Equal(["outer", "inner"], log);

        host.Step(30);
        // Finishing the nested body costs no extra frame: the outer one goes on in frame 30 too.
        Assert.Equal(["outer", "inner", "inner done 30", "outer done 30"], log);
        Assert.False(outer.IsRunning);

        owner.StartRoutine(Outer(log, () => Frame));
        owner.SceneObject.SetActive(false);
        // No frame passes in between, so deactivating must remove the outer routine and its nested
        // body at once.
        Assert.Equal(0, host.World.Routines.RunningCount);

        static IEnumerator Outer(List<string> log, Func<int> frame)
        {
            log.Add("outer");
            yield return Inner(log, frame);
            log.Add($"outer done {frame()}");
        }

        static IEnumerator Inner(List<string> log, Func<int> frame)
        {
            log.Add("inner");
            yield return Wait.Seconds(0.5f);
            log.Add($"inner done {frame()}");
        }
    }

    [Fact]
    public void EndOfFrameAndPhysicsStepWaitsResumeAtTheirMoments()
    {
        var owner = host.World.CreateObject("O").AddComponent<PhaseRecorder>();
        host.Step();
        Assert.Empty(owner.Calls); // 1/60 s in: no 0.02 s physics step is due yet
        // Started in the reverse of the order expected below, so that order can come only from the
        // phases of the frame.
        owner.StartRoutine(At(Wait.EndOfFrame, owner));
        owner.StartRoutine(At(Wait.PhysicsStep, owner));

        host.Step();

        // Two frames make about 0.033 s, room for one 0.02 s physics step. Its callback comes
        // first, then the routines waiting for it, then OnFrame, then the end-of-frame waits.
        Assert.Equal(["physics 2", "after physics step 2", "frame 2", "after end of frame 2"], owner.Calls);

        static IEnumerator At(Wait wait, PhaseRecorder owner)
        {
            yield return wait;
            owner.Calls.Add($"after {(wait == Wait.EndOfFrame ? "end of frame" : "physics step")} {owner.Clock.FrameCount}");
        }
    }

    [Fact]
    public void AnOperationWaitResumesTheFrameAfterItIsDone()
    {
        host.World.Scenes.SetBuildList([new CodeScene("Menu", (_, _) => { }), new CodeScene("Game", (_, _) => { })]);
        host.World.Scenes.LoadNow("Menu");
        var owner = host.World.CreateObject("O", host.World.Scenes.CreateEmptyScene("Keep")).AddComponent<Owner>();
        int resumed = -1;
        var op = host.World.Scenes.LoadAsync("Game", SceneLoadMode.Additive)!;
        owner.StartRoutine(AwaitOp(op, () => resumed = Frame));

        host.Step(SceneManager.LoadFrames + 2);

        Assert.True(op.IsDone);
        // The load takes LoadFrames frames and the waiter resumes one later; the host is stepped
        // one frame further still.
        Assert.Equal(SceneManager.LoadFrames + 1, resumed);

        static IEnumerator AwaitOp(IAsyncOperation op, Action then)
        {
            yield return op;
            then();
        }
    }

    private Owner NewOwner() => host.World.CreateObject("Owner").AddComponent<Owner>();

    private static IEnumerator WaitThen(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    /// <summary>
    /// The first yield is reached in the starting call, so a count of 3 calls back on the third
    /// frame after it. A count of 0 would call back within the starting call.
    /// </summary>
    private static IEnumerator FramesThen(int frames, Action then)
    {
        for (int i = 0; i < frames; i++)
        {
            yield return null;
        }

        then();
    }

    /// <summary>
    /// Ticks after the yield, so the starting call ticks nothing and each resume ticks once.
    /// </summary>
    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }

    private sealed class Owner : Component
    {
    }

    private sealed class StartsOnFrame : Component
    {
        /// <summary>
        /// Set this before the host reaches that frame: OnFrame tests for equality, so a frame
        /// already past starts nothing.
        /// </summary>
        public int StartAtFrame { get; set; }

        public int ResumedAt { get; private set; } = -1;

        protected override void OnFrame()
        {
            if (Clock.FrameCount == StartAtFrame)
            {
                StartRoutine(WaitThen(1f, () => ResumedAt = Clock.FrameCount));
            }
        }
    }

    private sealed class PhaseRecorder : Component
    {
        public List<string> Calls { get; } = [];

        protected override void OnPhysicsStep() => Calls.Add($"physics {Clock.FrameCount}");

        protected override void OnFrame()
        {
            // Leaves frame 1 out, so that the list is still empty when the test begins its waits.
            if (Clock.FrameCount > 1)
            {
                Calls.Add($"frame {Clock.FrameCount}");
            }
        }
    }
}
