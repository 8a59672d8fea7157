/*
 * Steps a small arena frame by frame to check how a Tutorial teaches holding the left half, then
 * the right. Rig builds the arena, a moving ball and an active tutorial, and its Press and Release
 * change the pointer and then run one frame, so their effect can be asserted at once. The
 * tutorial's callbacks are logged with their frame numbers in Presses and Ends. The tests read
 * these lists together with the ball's IsKinematic flag, which is true while the tutorial holds
 * the ball frozen.
 */
using System.Numerics;
using Brassveil.Game.Arena;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Ball;

public sealed class TutorialTests
{
    /// <summary>
    /// Only X matters to these tests: 100 falls in the left half and 900 in the right, at the same
    /// height.
    /// </summary>
    private static readonly Vector2 Left = new(100f, 500f);
    private static readonly Vector2 Right = new(900f, 500f);

    private sealed class Rig
    {
        /// <summary>
        /// The duration and both listeners are in place before the component joins the object, and
        /// the tutorial is made active only after a first frame has run. At 60 frames a second the
        /// default 0.1 s is six held frames.
        /// </summary>
        public Rig(float duration = 0.1f)
        {
            Arena = new TestArena(withClock: false);
            Ball = new BallRig(Arena, Vector3.Zero);
            var o = Arena.World.CreateObject("Tutorial");
            Tutorial = new Tutorial();
            Fields.Set(Tutorial, "duration", duration);
            Tutorial.onPress.AddListener(p => Presses.Add((Arena.World.Clock.FrameCount, p)));
            // Samples the body inside the callback, because the ball is moving again by the end of
            // that frame.
            Tutorial.onEnd.AddListener(() => Ends.Add((Arena.World.Clock.FrameCount, Ball.Body.IsKinematic)));
            o.AddComponent(Tutorial);
            Arena.Host.Step();
            PhysicsWorld.Of(Arena.World).Gravity = new Vector3(0f, -1f, 0f);
            Tutorial.Active = true;
            // Gravity pulls along Y alone, so the 0.5 along X survives falling, and a test can
            // tell a restored velocity by X staying above 0.4.
            Ball.Body.Velocity = new Vector3(0.5f, 0f, 0f);
        }

        public TestArena Arena { get; }

        public BallRig Ball { get; }

        public Tutorial Tutorial { get; }

        public List<(int Frame, float Progress)> Presses { get; } = [];

        public List<(int Frame, bool FrozenInside)> Ends { get; } = [];

        public int Frame => Arena.World.Clock.FrameCount;

        public void Press(Vector2 at)
        {
            Arena.Host.Input.PressPointer(at);
            Arena.Host.Step();
        }

        public void Release()
        {
            Arena.Host.Input.ReleasePointer();
            Arena.Host.Step();
        }
    }

    /// <summary>
    /// The left half is taught first, so holding the right reports nothing. Letting go freezes the
    /// ball even so, and another wrong press does not free it.
    /// </summary>
    [Fact]
    public void WrongHalfNeitherProgressesNorResumesAndReleaseStillFreezes()
    {
        var rig = new Rig();
        rig.Press(Right);
        rig.Arena.Host.Step(5);
        Assert.Empty(rig.Presses);
        Assert.False(rig.Ball.Body.IsKinematic);

        rig.Release();
        Assert.True(rig.Ball.Body.IsKinematic);
        rig.Press(Right);
        Assert.True(rig.Ball.Body.IsKinematic);
    }

    [Fact]
    public void PressingTheTaughtHalfResumesAndReportsProgressInThatFrame()
    {
        var rig = new Rig();
        rig.Press(Left);
        rig.Release();
        Assert.True(rig.Ball.Body.IsKinematic);
        var frozenAt = rig.Ball.Ball.Transform.Position;
        // Ten frames with gravity set would move a ball that was merely stopped, so an equal
        // position shows it is really held.
        rig.Arena.Host.Step(10);
        Assert.Equal(frozenAt, rig.Ball.Ball.Transform.Position);

        int pressesBefore = rig.Presses.Count;
        rig.Press(Left);
        Assert.False(rig.Ball.Body.IsKinematic);
        // Press runs exactly one frame, so the last report must carry the current frame number:
        // resuming and progress share that frame.
        Assert.Equal(rig.Frame, rig.Presses[^1].Frame);
        Assert.Equal(pressesBefore + 1, rig.Presses.Count);
        Assert.True(rig.Ball.Body.Velocity.X > 0.4f, $"saved velocity not restored: {rig.Ball.Body.Velocity}");
        Assert.True(rig.Arena.Host.LogRecorder.Contains("Left"));
    }

    [Fact]
    public void AStepCompletesTheFrameAfterProgressPassesOneWithPauseEndAndResumeTogether()
    {
        var rig = new Rig(duration: 0.1f);
        rig.Press(Left);
        // The first press has already logged a report, which the index from the end needs.
        // Progress is held time over duration: six frames give about 1, the seventh 7/6, or about
        // 1.17, inside the range checked next.
        rig.Arena.Host.StepUntil(() => rig.Presses[^1].Progress > 1f, 30);
        Assert.InRange(rig.Presses[^1].Progress, 1.0001f, 1.2f);
        int lastPress = rig.Presses.Count;

        // The completing frame reports no further progress. It raises onEnd while the ball is
        // still frozen and releases it before the frame is over.
        rig.Arena.Host.Step();
        Assert.Equal(lastPress, rig.Presses.Count);
        var end = Assert.Single(rig.Ends);
        Assert.Equal(rig.Frame, end.Frame);
        Assert.True(end.FrozenInside);
        Assert.False(rig.Ball.Body.IsKinematic);

        // The right half is taught now; the left no longer counts.
        rig.Arena.Host.Step(3);
        Assert.Equal(lastPress, rig.Presses.Count);
        rig.Release();
        rig.Press(Right);
        Assert.Equal(lastPress + 1, rig.Presses.Count);
    }

    /// <summary>
    /// With a duration of 1 s, the press and nine more frames give 10/60. The release frame adds
    /// nothing and clears nothing, so the next press reports 11/60.
    /// </summary>
    [Fact]
    public void HeldTimeCarriesOverAReleaseAndIsResetOnlyByACompletedStep()
    {
        var rig = new Rig(duration: 1f);
        rig.Press(Left);
        rig.Arena.Host.Step(9);
        float before = rig.Presses[^1].Progress;
        rig.Release();
        rig.Press(Left);
        Assert.Equal(before + (1f / 60f), rig.Presses[^1].Progress, 4);
    }

    /// <summary>
    /// A frozen body has no useful velocity, so saving it again on the second release would replace
    /// the 0.5 with a standstill. The correct press at the end shows which value was kept.
    /// </summary>
    [Fact]
    public void ASecondReleaseWhileFrozenKeepsTheSavedVelocity()
    {
        var rig = new Rig();
        rig.Press(Right);
        rig.Release();
        Assert.True(rig.Ball.Body.IsKinematic);

        // The wrong half again, released again: the ball is already frozen and reads no velocity.
        rig.Press(Right);
        rig.Release();
        rig.Press(Left);
        Assert.True(rig.Ball.Body.Velocity.X > 0.4f, $"the velocity before the first freeze was lost: {rig.Ball.Body.Velocity}");
    }

    [Theory]
    [InlineData(-1f, 1f)] // A / left arrow, then D / right arrow
    [InlineData(-0.6f, 0.6f)] // a half-pushed stick
    public void TheSteeringKeysTeachTheHalvesAsThePointerDoes(float leftAxis, float rightAxis)
    {
        var rig = new Rig(duration: 0.1f);
        // The right direction comes first, while the left is being taught, so it must count as the
        // wrong half; returning the axis to zero then acts as a release and freezes the ball.
        rig.Arena.Host.SetAxis("Horizontal", rightAxis);
        rig.Arena.Host.Step(3);
        Assert.Empty(rig.Presses);
        rig.Arena.Host.SetAxis("Horizontal", 0f);
        rig.Arena.Host.Step();
        Assert.True(rig.Ball.Body.IsKinematic);

        rig.Arena.Host.SetAxis("Horizontal", leftAxis);
        rig.Arena.Host.Step();
        Assert.False(rig.Ball.Body.IsKinematic);
        Assert.Single(rig.Presses);
        rig.Arena.Host.StepUntil(() => rig.Ends.Count == 1, 30);

        // The axis passes through zero for a frame, so the right direction arrives as a new press
        // after a release.
        rig.Arena.Host.SetAxis("Horizontal", 0f);
        rig.Arena.Host.Step();
        rig.Arena.Host.SetAxis("Horizontal", rightAxis);
        rig.Arena.Host.StepUntil(() => rig.Ends.Count == 2, 30);
        Assert.Equal(2, rig.Ends.Count);

        // Each step is logged once, not once per held frame.
        Assert.Equal(1, rig.Arena.Host.LogLines.Count(l => l.Message == "Left"));
        Assert.Equal(1, rig.Arena.Host.LogLines.Count(l => l.Message == "Right"));
    }
}
