/*
 * Checks the rules of PlayerClock one by one on a BallRig in a bare TestArena: steering, scoring
 * and its guard time, bounce kinds, particles, losing and the copy of a remote ball. Single
 * prepares the offline case without gravity, so the ball moves only as the test makes it. The
 * match tests link two arenas, step them together and read on one side what the other sends, some
 * of them through Listen. Private state such as the force is read by field name.
 */
using System.Numerics;
using System.Text;
using Brassveil.Game.Arena;
using Brassveil.Game.Online;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Ball;

public sealed class PlayerClockTests
{
    /// <summary>
    /// Steps once so that the ball is running, then turns gravity off. A test that needs gravity
    /// sets its own afterwards.
    /// </summary>
    private static (TestArena Arena, BallRig Rig) Single(Vector3? at = null, int seed = 1)
    {
        var arena = new TestArena(seed: seed);
        var rig = new BallRig(arena, at ?? Vector3.Zero);
        arena.Host.Step();
        PhysicsWorld.Of(arena.World).Gravity = Vector3.Zero;
        return (arena, rig);
    }

    private static void StepSeconds(TestArena arena, float seconds) => arena.Host.StepSeconds(seconds);

    /// <summary>
    /// The border lies at 540: with debug off that pixel already steers right, with debug on it
    /// still steers left and 541 is the first to steer right. The result is the rig's speed of 2
    /// with a sign. The axis of 0.25 would give 0.5 by itself and must be ignored while the pointer
    /// is down.
    /// </summary>
    [Theory]
    [InlineData(false, 100f, -2f)]
    [InlineData(false, 539f, -2f)]
    [InlineData(false, 540f, 2f)]
    [InlineData(true, 540f, -2f)]
    [InlineData(true, 541f, 2f)]
    public void HeldPointerSteersByItsHalfOfTheScreen(bool debug, float x, float expected)
    {
        var (arena, rig) = Single();
        Fields.Set(rig.Ball, "debug", debug);
        arena.Host.SetAxis("Horizontal", 0.25f);
        arena.Host.Input.PressPointer(new Vector2(x, 300f));
        arena.Host.Step();
        Assert.Equal(expected, rig.Horizontal);
    }

    [Fact]
    public void ReleaseZeroesSteeringForThatFrameThenTheAxisTakesOver()
    {
        var (arena, rig) = Single();
        arena.Host.SetAxis("Horizontal", 0.5f);
        arena.Host.Step();
        Assert.Equal(1f, rig.Horizontal);

        arena.Host.Input.PressPointer(new Vector2(10f, 10f));
        arena.Host.Step();
        Assert.Equal(-2f, rig.Horizontal);
        arena.Host.Input.ReleasePointer();
        arena.Host.Step();
        // The frame of the release uses neither pointer nor axis. One frame later the axis counts
        // again, and 0.5 times the speed of 2 gives 1.
        Assert.Equal(0f, rig.Horizontal);
        arena.Host.Step();
        Assert.Equal(1f, rig.Horizontal);
    }

    [Fact]
    public void SteeringPushesTheBodySideways()
    {
        var (arena, rig) = Single();
        arena.Host.SetAxis("Horizontal", 1f);
        arena.Host.Step(30);
        Assert.True(rig.Body.Velocity.X > 0.1f, $"velocity {rig.Body.Velocity}");
        // Gravity is off, so any vertical speed would have come from the steering.
        Assert.Equal(0f, rig.Body.Velocity.Y, 3);
    }

    [Fact]
    public void TwoHitsWithinTheGuardScoreOnceButBothPushReactAndSend()
    {
        var (server, other) = TestArena.Match();
        var rig = new BallRig(server, Vector3.Zero, server.Facade.LocalParticipant!.ParticipantId);
        var received = Listen(other);
        TestArena.Step(server, other, 1);

        rig.Hit(server.Platforms[0]);
        int firstEmission = rig.Bounce.EmittedTotal;
        Assert.True(Fields.Get<bool>(rig.Ball, "applyForce"));
        // Three frames are fewer than the guard lasts, so the second hit comes too early to score,
        // but its push and particles must still follow.
        TestArena.Step(server, other, 3);
        Assert.False(Fields.Get<bool>(rig.Ball, "applyForce"));

        rig.Hit(server.Platforms[1]);
        Assert.True(Fields.Get<bool>(rig.Ball, "applyForce"));
        Assert.True(rig.Bounce.EmittedTotal > firstEmission);
        TestArena.Step(server, other, 3);

        Assert.Equal(1, rig.Ball.Score);
        // Messages starting with 4 carry the score, so two hits send just one. Those starting with
        // 6 go out for each hit, with 0 after plain ones like these and 2 after a trap.
        Assert.Equal(["4:1", "6:0", "6:0"], received.Where(m => m.StartsWith('4') || m.StartsWith('6')));
    }

    [Fact]
    public void TrapAtThreeGivesZeroAndSendsIt()
    {
        var (server, other) = TestArena.Match();
        var rig = new BallRig(server, Vector3.Zero, server.Facade.LocalParticipant!.ParticipantId);
        var received = Listen(other);
        TestArena.Step(server, other, 1);
        rig.Ball.Score = 3;
        // Lets the score of 3 go out before the hit, so that it arrives as a message of its own
        // ahead of the 0.
        TestArena.Step(server, other, 15);

        server.Platforms[2].Bonus(BounceType.Trap);
        rig.Hit(server.Platforms[2]);
        TestArena.Step(server, other, 2);

        // A trap takes 5 points, and 3 - 5 = -2 is held at 0.
        Assert.Equal(0, rig.Ball.Score);
        Assert.Equal(0, Globals.PendingBounceReward);
        Assert.Equal(["4:3", "4:0", "6:2"], received.Where(m => m.StartsWith('4') || m.StartsWith('6')));
    }

    [Fact]
    public void BallOnBallScoresNothingPushesSoftlyAndBlocksForTheGuard()
    {
        var (arena, rig) = Single();
        var other = arena.World.CreateObject("Other");
        other.Tag = "Player";

        rig.HitOtherBall(other);
        int emitted = rig.Bounce.EmittedTotal;
        Assert.Equal(0, rig.Ball.Score);
        // A platform pushes with 3000, so another ball gives a sixth of that.
        Assert.Equal(500f, Fields.Get<float>(rig.Ball, "force"));
        Assert.InRange(emitted, 5, 9);

        // Six frames after the first contact the guard still blocks, and a blocked ball contact
        // emits no particles at all. After eight more, 14 in all, the next contact counts again.
        arena.Host.Step(6);
        rig.HitOtherBall(other);
        Assert.Equal(emitted, rig.Bounce.EmittedTotal);

        arena.Host.Step(8);
        rig.HitOtherBall(other);
        Assert.True(rig.Bounce.EmittedTotal > emitted);
    }

    [Fact]
    public void WithScoringOffHitsPushAndReactButLeaveScoreAndRewardAlone()
    {
        var (arena, rig) = Single();
        // A value that play in this test would not produce, so both a reset to 0 and a banked
        // score would show.
        Globals.SetBounceReward(42);
        rig.Ball.EnableScore = false;

        rig.Hit(arena.Platforms[0]);
        arena.Host.Step();

        Assert.Equal(0, rig.Ball.Score);
        Assert.Equal(42, Globals.PendingBounceReward);
        Assert.True(rig.Bounce.EmittedTotal > 0);
        Assert.Equal(3000f, Fields.Get<float>(rig.Ball, "force"));
    }

    [Fact]
    public void InverseGravityFlipsEveryTimeAndReportsItsAchievementOnce()
    {
        var (arena, rig) = Single();
        arena.Services.SetSignedIn(true);
        var physics = PhysicsWorld.Of(arena.World);
        physics.Gravity = new Vector3(0f, -1f, 0f);

        // Gravity starts at -1, so the three rounds must leave 1, -1 and 1. The kind is set anew
        // each time because a hit turns the platform plain, and the 15 frames let the guard run
        // out between hits.
        for (int i = 0; i < 3; i++)
        {
            arena.Platforms[3].Bonus(BounceType.InverseGravity);
            rig.Hit(arena.Platforms[3]);
            arena.Host.Step(15);
            Assert.Equal(i % 2 == 0 ? 1f : -1f, physics.Gravity.Y);
        }

        arena.Host.Step();
        Assert.Single(arena.Services.ProgressReports, id => id == BrassveilResources.achievement_reverse_gravity);
    }

    [Fact]
    public void PlainBounceParticlesRunOneToFourAndTheExplosionThreeToSix()
    {
        var counts = new HashSet<int>();
        var (arena, rig) = Single();
        // No frame passes between these hits, which is enough here because the guard holds back
        // the score of a platform hit and not its particles.
        for (int i = 0; i < 40; i++)
        {
            int before = rig.Bounce.EmittedTotal;
            rig.Hit(arena.Platforms[i % 12]);
            counts.Add(rig.Bounce.EmittedTotal - before);
        }

        // Assert.Subset takes the allowed set first. Forty equal counts would pass it as well, so
        // the next check asks for more than one value.
        Assert.Subset(new HashSet<int> { 1, 2, 3, 4 }, counts);
        Assert.True(counts.Count > 1);

        // One explosion per lost ball: over many seeds every count from 3 to 6 shows, and no other.
        var explosions = new HashSet<int>();
        for (int seed = 1; seed <= 40; seed++)
        {
            var (lost, lostRig) = Single(seed: seed);
            // The rig's bounds have a radius of 10, so at 20 the ball is lost in the very next
            // frame.
            lostRig.Ball.Transform.Position = new Vector3(20f, 0f, 0f);
            lost.Host.Step();
            explosions.Add(lostRig.Explosion.EmittedTotal);
        }

        Assert.Equal([3, 4, 5, 6], explosions.Order());
    }

    [Fact]
    public void LeavingTheBoundsLosesOnceFreezesAndHidesTheModel()
    {
        var (arena, rig) = Single();
        var losses = new List<int>();
        rig.Ball.onLose.AddListener(losses.Add);
        rig.Hit(arena.Platforms[0]);
        arena.Host.Step(15);

        rig.Ball.Transform.Position = new Vector3(0f, -10f, 0f); // exactly on the face: outside
        arena.Host.Step(3);

        // The event passes the final score, 1 from the single hit. One entry after three frames
        // outside shows that it is raised only once.
        Assert.Equal([1], losses);
        Assert.True(rig.Ball.IsLost);
        Assert.True(rig.Body.IsKinematic);
        Assert.False(rig.Model.ActiveSelf);
        Assert.True(rig.LoseSound.IsPlaying);

        rig.Hit(arena.Platforms[1]);
        arena.Host.Step(60);
        rig.Ball.Score = 7; // a reward still in flight when the ball went out
        Assert.Equal(1, rig.Ball.Score);
    }

    [Fact]
    public void TheCopyOfTheOtherBallOnlyFollowsItsOwnersMessages()
    {
        // Both rigs carry the server's participant id. In the server's arena that is the local
        // player, whose ball acts by itself; in the other arena it is a remote player, so the ball
        // there is a copy.
        var (server, other) = TestArena.Match();
        string serverId = server.Facade.LocalParticipant!.ParticipantId;
        var local = new BallRig(server, Vector3.Zero, serverId);
        var copy = new BallRig(other, Vector3.Zero, serverId);
        TestArena.Step(server, other, 1);
        Assert.False(copy.Identity.IsLocalPlayer);

        // Out of bounds, steered and hit: the copy does none of it by itself.
        copy.Ball.Transform.Position = new Vector3(50f, 0f, 0f);
        other.Host.SetAxis("Horizontal", 1f);
        copy.Hit(other.Platforms[0]);
        TestArena.Step(server, other, 3);
        Assert.False(copy.Ball.IsLost);
        Assert.Equal(0, copy.Ball.Score);
        Assert.Equal(0f, copy.Horizontal);

        local.Hit(server.Platforms[0]);
        TestArena.Step(server, other, 3);
        Assert.Equal(1, copy.Ball.Score);

        // Only the owner's ball is moved out of bounds, so the copy can learn of the loss only
        // through a message.
        local.Ball.Transform.Position = new Vector3(0f, -50f, 0f);
        TestArena.Step(server, other, 3);
        Assert.True(local.Ball.IsLost);
        Assert.True(copy.Ball.IsLost);
        Assert.False(copy.Model.ActiveSelf);
    }

    /// <summary>
    /// Each coordinate by itself must be smaller in size than the radius. The point (0.9, 0.9, 0)
    /// is about 1.27 from the centre, outside a sphere of radius 1 but inside the cube.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0.999f, -0.999f, 0.5f, true)]
    [InlineData(1f, 0f, 0f, false)]
    [InlineData(0f, -1f, 0f, false)]
    [InlineData(0f, 0f, 1f, false)]
    [InlineData(0.9f, 0.9f, 0f, true)]
    public void BoundsAreACubeWhoseFacesAreOutside(float x, float y, float z, bool inside)
    {
        var bounds = new SphericalBounds { Radius = 1f };
        Assert.Equal(inside, bounds.Contains(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Returns a live list that goes on filling while the arenas are stepped, so call it before the
    /// hits and read it after them.
    /// </summary>
    private static List<string> Listen(TestArena arena)
    {
        var received = new List<string>();
        arena.Facade.dataStream.AddListener((_, bytes) => received.Add(Encoding.UTF8.GetString(bytes)));
        return received;
    }
}
