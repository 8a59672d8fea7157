/*
 * Checks how a PhysicsBody and its transform drive one another: forces and gravity move the
 * transform, while code that writes a transform, a parent or a scale must reach the body. The
 * tests build a PhysicsScene, step it, and compare positions and velocities with values worked out
 * by hand. Pusher applies an action in the physics step callback, and Turner rotates a parent once
 * per physics step, so both act in step with the simulation and not with frames. Tolerances are
 * there because frames of 1/60 s and physics steps of 0.02 s do not line up exactly.
 */
using System.Collections;
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Physics;

public sealed class BodyMotionTests
{
    [Fact]
    public void KinematicFreezesInPlaceAndDynamicAgainStartsFromRest()
    {
        var scene = new PhysicsScene(new Vector3(0f, -1f, 0f));
        var ball = scene.Ball(Vector3.Zero);
        ball.Velocity = new Vector3(2f, 3f, 0f);
        scene.StepSeconds(0.5f);

        ball.IsKinematic = true;
        var frozenAt = ball.Transform.Position;
        // The velocity drops to zero at once, before any step runs.
        Assert.Equal(Vector3.Zero, ball.Velocity);
        // Neither a force nor a velocity may take hold while kinematic, nor be stored up and
        // released when the body turns dynamic again.
        ball.AddForce(new Vector3(100f, 0f, 0f));
        ball.Velocity = new Vector3(5f, 0f, 0f);
        scene.StepSeconds(1f);
        Assert.Equal(frozenAt, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);

        ball.IsKinematic = false;
        Assert.Equal(Vector3.Zero, ball.Velocity);
        scene.StepSeconds(1f);

        // From rest under gravity 1: 1 s later it falls at about 1 unit/s and has not moved sideways.
        Assert.Equal(-1f, ball.Velocity.Y, 0.05f);
        Assert.Equal(frozenAt.X, ball.Transform.Position.X, 0.0001f);
    }

    [Fact]
    public void GravityFlipLiftsABallThatHasRestedForLong()
    {
        var scene = new PhysicsScene();
        // The scene sets its own gravity to zero, so the default has to be read from a newly made
        // PhysicsWorld.
        Assert.Equal(new Vector3(0f, -9.81f, 0f), new PhysicsWorld(scene.World).Gravity, new VectorTolerance(1e-4f));

        scene.Physics.Gravity = new Vector3(0f, -1f, 0f);
        scene.Platform(Vector3.Zero, new Vector3(1f, 0.1f, 1f));
        var ball = scene.Ball(new Vector3(0f, 0.16f, 0f));
        // The ball starts 0.01 above its resting height and then lies still for nearly 3 s. A
        // physics library may put such a body to sleep, and the flip below must lift it all the
        // same.
        scene.StepSeconds(3f);
        float resting = ball.Transform.Position.Y;

        scene.Physics.Gravity = -scene.Physics.Gravity;
        Assert.Equal(new Vector3(0f, 1f, 0f), scene.Physics.Gravity, new VectorTolerance(1e-5f));
        scene.StepSeconds(1f);

        // Half of g t² with g = 1 and t = 1 s.
        Assert.Equal(resting + 0.5f, ball.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void ForcesAddUpOverAStepAndAForceOffCentreTurnsTheBody()
    {
        var scene = new PhysicsScene();
        var ball = scene.Ball(Vector3.Zero, radius: 0.1f, mass: 2f);
        ball.SceneObject.AddComponent(new Pusher
        {
            Push = b =>
            {
                // Above the centre, pushing right: a clockwise turn, which is negative about z.
                b.AddForceAtPosition(new Vector3(50f, 0f, 0f), new Vector3(0f, 0.1f, 0f));
                b.AddForce(new Vector3(50f, 0f, 0f));
            },
        });

        scene.Host.Step(2);

        // Two frames last 0.0333 s, which holds one whole step of 0.02 s. Counting steps from the
        // clock keeps the expected speed exact: 100 × 0.02 × 1 / 2 = 1 unit/s.
        int steps = (int)(scene.World.Clock.TimeExact / GameClock.PhysicsStep);
        Assert.Equal(100f * GameClock.PhysicsStep * steps / 2f, ball.Velocity.X, 0.01f);
        Assert.True(ball.AngularVelocity < -1f, $"angular velocity {ball.AngularVelocity}");
        // Euler angles read back from 0 to 360, so a small clockwise turn shows as slightly less
        // than 360.
        Assert.True(ball.Transform.EulerAngles.Z > 180f, $"rotation {ball.Transform.EulerAngles}");

        var still = scene.Ball(new Vector3(3f, 0f, 0f), name: "Centred");
        // The same force through the centre of mass has no lever arm, so it must push without
        // turning.
        still.SceneObject.AddComponent(new Pusher { Push = b => b.AddForceAtPosition(new Vector3(50f, 0f, 0f), b.WorldCenterOfMass) });
        scene.Host.Step(10);
        Assert.Equal(0f, still.AngularVelocity, 0.001f);
        Assert.True(still.Velocity.X > 1f);
    }

    [Fact]
    public void PlatformOnATurningParentFollowsByVelocityAndLiftsTheBallOnIt()
    {
        var scene = new PhysicsScene(new Vector3(0f, -1f, 0f));
        var face = scene.World.CreateObject("Face");
        var turner = face.AddComponent<Turner>();
        // Child of the face and 0.6 from its axis, so turning the face swings the platform along
        // an arc.
        var platform = scene.Platform(new Vector3(0.6f, 0f, 0f), new Vector3(0.4f, 0.05f, 1f), BodyType.Kinematic, parent: face);
        var platformBody = platform.GetComponent<PhysicsBody>()!;
        var ball = scene.Ball(new Vector3(0.6f, 0.13f, 0f));
        scene.StepSeconds(1f);
        // Platform top 0.025 plus ball radius 0.1.
        Assert.Equal(0.125f, ball.Transform.Position.Y, 0.005f);

        turner.DegreesPerSecond = 60f;
        float fastestRise = 0f;
        // 30 frames are 0.5 s, a turn of about 30° at 60°/s, which is shallow enough for the ball
        // to stay on.
        for (int frame = 0; frame < 30; frame++)
        {
            scene.Host.Step();
            fastestRise = MathF.Max(fastestRise, ball.Velocity.Y);

            // The ball stays on top of the platform, in the platform's own frame.
            Assert.True(platform.Transform.InverseTransformPoint(ball.Transform.Position).Y > 0.1f);
        }

        // The platform's surface rises at about 0.6 m × 60°/s = 0.63 units/s; the ball is carried, not left behind.
        Assert.True(fastestRise > 0.4f, $"fastest rise {fastestRise}");
        // The face turns after each step, so the body is where the face was when the step began: 1.2° behind.
        Assert.Equal(platform.Transform.Position, platformBody.Position, new VectorTolerance(0.015f));
        // Velocity reads zero on a kinematic body even while its movement is carrying the ball.
        Assert.Equal(Vector3.Zero, platformBody.Velocity);
    }

    [Fact]
    public void MovePositionDrivesAKinematicBodyThroughWhatItMeets()
    {
        var scene = new PhysicsScene();
        var paddle = scene.Platform(Vector3.Zero, new Vector3(0.1f, 0.5f, 1f), BodyType.Kinematic, name: "Paddle");
        var paddleBody = paddle.GetComponent<PhysicsBody>()!;
        var ball = scene.Ball(new Vector3(0.3f, 0f, 0f));
        // 0.02 units in a step of 0.02 s is 1 unit/s. The target is taken from the body's present
        // position, so the moves add up.
        paddle.AddComponent(new Pusher { Push = b => b.MovePosition(b.Position + new Vector3(0.02f, 0f, 0f)) });

        scene.StepSeconds(1f);

        // One unit/s for about 1 s; the transform lands where the moves took it.
        Assert.Equal(1f, paddle.Transform.Position.X, 0.05f);
        // The ball has no restitution and there is no gravity, so it leaves at about the paddle's
        // own speed.
        Assert.True(ball.Velocity.X > 0.9f, $"ball velocity {ball.Velocity}");
        Assert.Equal(paddle.Transform.Position, paddleBody.Position, new VectorTolerance(1e-4f));
        Assert.Contains(scene.Contacts, c => c.Receiver == "Ball" && c.Contact.Other == paddle);
    }

    [Fact]
    public void ABodyUnderAScaledParentCollidesAtItsWorldSizeAndItsTransformFollowsIt()
    {
        var scene = new PhysicsScene(new Vector3(0f, -1f, 0f));
        scene.Platform(Vector3.Zero, new Vector3(2f, 0.1f, 1f));
        var holder = scene.World.CreateObject("Holder");
        holder.Transform.Position = new Vector3(0.5f, 0.5f, 2f);
        holder.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        // The position is in world space although the ball has a parent; only the radius is
        // scaled, 0.05 × 2.
        var ball = scene.Ball(new Vector3(0.5f, 0.6f, 2f), radius: 0.05f, parent: holder);

        scene.StepSeconds(2f);

        // World radius 0.1 on a platform whose top is at 0.05; z and the parent are kept.
        Assert.Equal(0.15f, ball.Transform.Position.Y, 0.005f);
        Assert.Equal(2f, ball.Transform.Position.Z, 0.0001f);
        Assert.Same(holder, ball.SceneObject.Parent);
    }

    [Fact]
    public void CodeMovingADynamicBodyPlacesIt()
    {
        var scene = new PhysicsScene();
        var ball = scene.Ball(Vector3.Zero);
        ball.Velocity = new Vector3(1f, 0f, 0f);
        scene.StepSeconds(0.2f);

        ball.Transform.Position = new Vector3(-2f, 1f, 0f);
        // One frame is enough for the body to take up the written position. Its velocity is kept,
        // so x may already have moved on by about 0.02.
        scene.Host.Step();

        Assert.InRange(ball.Transform.Position.X, -2f, -1.95f);
        Assert.Equal(1f, ball.Transform.Position.Y, 0.0001f);
        Assert.Equal(1f, ball.Velocity.X, 0.0001f);
    }

    /// <summary>
    /// Two ways for a parent's scale to reach a shape already in the simulation: false scales the
    /// parent the platform already has, true hangs the platform under a parent scaled beforehand.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShapeFollowsAScaleChangedAboveItDuringPlay(bool reparent)
    {
        var scene = new PhysicsScene(new Vector3(0f, -1f, 0f));
        var holder = scene.World.CreateObject("Holder");
        var thick = new Vector3(1f, 3f, 1f);
        if (reparent)
        {
            holder.Transform.LocalScale = thick;
        }

        var platform = scene.Platform(Vector3.Zero, new Vector3(2f, 0.1f, 1f), parent: reparent ? null : holder);
        var ball = scene.Ball(new Vector3(0f, 0.16f, 0f));
        scene.StepSeconds(1f);
        Assert.Equal(0.15f, ball.Transform.Position.Y, 0.005f);

        // Three times as thick from the next step: the top rises from 0.05 to 0.15.
        if (reparent)
        {
            // Keeping the local values lets the parent's scale multiply the platform's thickness.
            platform.Transform.SetParent(holder.Transform, keepWorldPosition: false);
        }
        else
        {
            holder.Transform.LocalScale = thick;
        }

        scene.StepSeconds(1f);
        // The new top at 0.15 plus radius 0.1. The ball rested at 0.15, so the grown platform has
        // to push it up.
        Assert.Equal(0.25f, ball.Transform.Position.Y, 0.005f);
    }

    [Fact]
    public void AShapeMovedUnderAnotherParentFollowsThatParentsLaterScale()
    {
        var scene = new PhysicsScene(new Vector3(0f, -1f, 0f));
        var first = scene.World.CreateObject("First");
        var second = scene.World.CreateObject("Second");
        var platform = scene.Platform(Vector3.Zero, new Vector3(2f, 0.1f, 1f), parent: first);
        var ball = scene.Ball(new Vector3(0f, 0.16f, 0f));
        scene.StepSeconds(1f);

        // Moved at the same size, the shape is checked once; the new parent's scale, set later, counts too.
        platform.Transform.SetParent(second.Transform, keepWorldPosition: false);
        scene.StepSeconds(0.5f);
        Assert.Equal(0.15f, ball.Transform.Position.Y, 0.005f);

        second.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        scene.StepSeconds(1f);
        Assert.Equal(0.25f, ball.Transform.Position.Y, 0.005f);
    }

    [Fact]
    public void CodeTiltingOrTurningADynamicBodyThatKeptItsRotationIsKept()
    {
        var scene = new PhysicsScene();
        var ball = scene.Ball(Vector3.Zero);
        ball.FreezeRotation = true;
        scene.StepSeconds(0.5f);
        var still = ball.Transform.Rotation;
        scene.StepSeconds(0.5f);
        // Compared without tolerance: stepping a body whose angle does not change must not disturb
        // the transform's rotation at all.
        Assert.Equal(still, ball.Transform.Rotation);

        // A tilt leaves the body's angle as it was, and the transform keeps it.
        ball.Transform.EulerAngles = new Vector3(20f, 0f, 0f);
        scene.StepSeconds(0.5f);
        Assert.Equal(new Vector3(20f, 0f, 0f), ball.Transform.EulerAngles, new VectorTolerance(0.01f));

        // Now the z angle changes too, which the body does hold, and the x tilt must survive
        // beside it.
        ball.Transform.EulerAngles = new Vector3(20f, 0f, 30f);
        scene.StepSeconds(0.5f);
        Assert.Equal(new Vector3(20f, 0f, 30f), ball.Transform.EulerAngles, new VectorTolerance(0.01f));
    }

    /// <summary>
    /// Runs a given action on its object's body in the physics step callback. The object must have
    /// a PhysicsBody, because the lookup result is passed on unchecked. A force added here acts in
    /// the same step.
    /// </summary>
    private sealed class Pusher : Component
    {
        public Action<PhysicsBody> Push { get; set; } = _ => { };

        protected override void OnPhysicsStep() => Push(GetComponent<PhysicsBody>()!);
    }

    /// <summary>Turns its object about z once per physics step, as the clock face does.</summary>
    private sealed class Turner : Component
    {
        /// <summary>
        /// The sum is kept here and not read back from the transform, whose Euler angles wrap
        /// round.
        /// </summary>
        private float angle;

        public float DegreesPerSecond { get; set; }

        protected override void OnFirstFrame() => StartRoutine(Turn());

        private IEnumerator Turn()
        {
            // Runs without end; the yield hands control back until the next physics step, and
            // without it the first call would never return.
            while (true)
            {
                angle += Clock.DeltaTime * DegreesPerSecond;
                Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
                yield return Wait.PhysicsStep;
            }
        }
    }
}
