/*
 * Checks how routines end and how wait objects that are kept and yielded again behave. One theory
 * ends the same three-step body in six ways and expects its finally block to run once each time,
 * with nothing left in the scheduler. The other tests yield one wait object repeatedly and record
 * the frame of each resume. All of them drive time by hand through a HeadlessHost, at 60 frames to
 * the second.
 */
using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Routines;

public sealed class RoutineEndingTests
{
    private readonly HeadlessHost host = new();

    public enum Ending
    {
        RunsOut,
        Stopped,
        StoppedFromItsOwnStep,
        StoppedWithItsOwner,
        OwnerDeactivated,
        OwnerDestroyed,
    }

    [Theory]
    [InlineData(Ending.RunsOut)]
    [InlineData(Ending.Stopped)]
    [InlineData(Ending.StoppedFromItsOwnStep)]
    [InlineData(Ending.StoppedWithItsOwner)]
    [InlineData(Ending.OwnerDeactivated)]
    [InlineData(Ending.OwnerDestroyed)]
    public void FinallyBlocksRunHoweverARoutineEnds(Ending ending)
    {
        var owner = host.World.CreateObject("Owner").AddComponent<Owner>();
        var log = new List<string>();
        // Captured by Body, which runs its first step inside StartRoutine, before the assignment
        // below. The body therefore reads it no earlier than step 2, when it is set.
        Routine? self = null;
        var routine = owner.StartRoutine(Body());
        self = routine;
        Assert.Equal(["step 1"], log);

        // RunsOut and StoppedFromItsOwnStep have no case here, since both end while the host steps
        // below.
        switch (ending)
        {
            case Ending.Stopped:
                owner.StopRoutine(routine);
                break;
            case Ending.StoppedWithItsOwner:
                owner.StopAllRoutines();
                break;
            case Ending.OwnerDeactivated:
                owner.SceneObject.SetActive(false);
                break;
            case Ending.OwnerDestroyed:
                host.World.Destroy(owner.SceneObject);
                break;
        }

        // Three frames are just enough to run out: the first two resume into steps 2 and 3, and
        // the third leaves the loop and reaches finally.
        host.Step(3);

        string[] expected = ending switch
        {
            Ending.RunsOut => ["step 1", "step 2", "step 3", "finally"],
            Ending.StoppedFromItsOwnStep => ["step 1", "step 2", "finally"],
            _ => ["step 1", "finally"],
        };
        // The whole list is compared, so a finally that ran twice would fail as well.
        Assert.Equal(expected, log);
        Assert.False(routine!.IsRunning);
        Assert.Equal(0, host.World.Routines.RunningCount);

        IEnumerator Body()
        {
            try
            {
                for (int i = 1; i <= 3; i++)
                {
                    log.Add($"step {i}");
                    if (i == 2 && ending == Ending.StoppedFromItsOwnStep)
                    {
                        // The iterator is still executing during this call, so it carries on to
                        // its yield; step 3 must not follow.
                        owner.StopRoutine(self);
                    }

                    yield return null;
                }
            }
            finally
            {
                log.Add("finally");
            }
        }
    }

    [Fact]
    public void AKeptSecondsWaitWaitsItsOwnLengthEachTimeItIsYielded()
    {
        var owner = host.World.CreateObject("Owner").AddComponent<Owner>();
        var resumed = new List<int>();
        var oneSecond = Wait.Seconds(1f);

        owner.StartRoutine(Twice());
        owner.StartRoutine(Waits(5f)); // asks for its own wait while the kept one is between uses
        host.Step(300);

        // 1 s ends at frame 60, 2 s more at 180 and the kept second again at 240. Had the kept
        // object taken on another wait's length in between, the last resume would move.
        Assert.Equal([60, 180, 240], resumed);

        IEnumerator Twice()
        {
            yield return oneSecond;
            resumed.Add(host.World.Clock.FrameCount);
            yield return Wait.Seconds(2f);
            resumed.Add(host.World.Clock.FrameCount);
            yield return oneSecond;
            resumed.Add(host.World.Clock.FrameCount);
        }

        static IEnumerator Waits(float seconds)
        {
            while (true)
            {
                yield return Wait.Seconds(seconds);
            }
        }
    }

    [Fact]
    public void AKeptWaitSetAnewBeforeEachYieldWaitsTheLengthGivenThatTime()
    {
        var owner = host.World.CreateObject("Owner").AddComponent<Owner>();
        var resumed = new List<int>();
        var wait = new KeptWait();

        owner.StartRoutine(Shrinking());
        host.Step(200);

        // 1 s, then 0.5 s, then a NaN length that waits one frame, then none.
        Assert.Equal([60, 90, 91, 92], resumed);

        IEnumerator Shrinking()
        {
            foreach (float seconds in (float[])[1f, 0.5f, float.NaN, 0f])
            {
                // Each call must replace the length given before: if the first 1 s stuck, the
                // second resume would come at frame 120 instead of 90.
                yield return wait.For(seconds);
                resumed.Add(host.World.Clock.FrameCount);
            }
        }
    }

    private sealed class Owner : Component
    {
    }
}
