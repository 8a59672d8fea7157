/*
 * Checks when contacts are reported, to whom, in what order and with what data, and what a
 * callback may do to a body. PhysicsScene attaches a recorder to its balls and platforms, so the
 * shared Contacts list shows the order of delivery. The private components act or look around
 * inside OnContact, which lets the tests tell effects that come at once from those that wait for
 * the next step. VectorTolerance, at the end, compares vectors by distance and serves other
 * physics tests as well.
 */
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>
    /// Ball speed and platform body type; null makes the platform a bare collider without a body.
    /// </summary>
    public static TheoryData<float, BodyType?> FastBalls => new()
    {
        { 5f, null },
        { 15f, null },
        { 60f, null },
        { 15f, BodyType.Kinematic },
        { 60f, BodyType.Static },
    };

    [Theory]
    [MemberData(nameof(FastBalls))]
    public void FastBallBouncesOffThinPlatformAndNeverPassesIt(float speed, BodyType? platformType)
    {
        var scene = new PhysicsScene();
        const float thickness = 0.02f;
        scene.Platform(Vector3.Zero, new Vector3(1f, thickness, 1f), platformType);
        var ball = scene.Ball(new Vector3(0f, 1.5f, 0f), radius: 0.05f, restitution: 0.9f);
        // At 60 units/s the ball covers 1.2 units in a step of 0.02 s, 60 times the platform's
        // thickness. Checking overlaps only at the end of a step would miss the platform.
        ball.Velocity = new Vector3(0f, -speed, 0f);

        float lowest = float.MaxValue;
        bool rose = false;
        // Stops at the first upward velocity, so only the first bounce is looked at; 60 frames is
        // the limit if none comes.
        for (int frame = 0; frame < 60 && !rose; frame++)
        {
            scene.Host.Step();
            lowest = MathF.Min(lowest, ball.Transform.Position.Y);
            rose = ball.Velocity.Y > 0f;
        }

        Assert.True(rose, $"ball never bounced; lowest y {lowest}");
        // The centre should turn back at about 0.01 + 0.05 = 0.06. The limit of 0.055 allows 0.005
        // of sinking in.
        Assert.True(lowest > (thickness / 2f) + 0.045f, $"ball went into or through the platform: lowest y {lowest}");
        Assert.Single(scene.Contacts, c => c.Receiver == "Ball");
    }

    [Fact]
    public void EachSideIsToldTheOtherSurfaceTheOtherObjectAndTheApproach()
    {
        var scene = new PhysicsScene(new Vector3(0f, -1f, 0f));
        scene.Platform(Vector3.Zero, new Vector3(1f, 0.1f, 1f));
        var ball = scene.Ball(new Vector3(0.2f, 0.5f, 0f), radius: 0.1f);
        ball.Velocity = new Vector3(0f, -3f, 0f);

        // Long enough to come to rest on the platform: the touch is reported once, not every step.
        scene.StepSeconds(2f);

        var (_, atBall) = Assert.Single(scene.Contacts, c => c.Receiver == "Ball");
        Assert.Equal("Platform", atBall.OtherTag);
        Assert.Equal(0.2f, atBall.Point.X, 0.01f);
        // The platform's collision surface: its top (0.05) plus the library's skin of 0.002 game units.
        Assert.Equal(0.052f, atBall.Point.Y, 0.0005f);
        Assert.Equal(0f, atBall.Point.Z);
        // The normal points from the other object towards the receiver: up for the ball, down for
        // the platform.
        Assert.Equal(Vector3.UnitY, atBall.Normal, new VectorTolerance(1e-4f));
        // The receiver's velocity less the other's, as it was before the impact stopped the ball.
        // It started at -3, and the platform is told the opposite sign.
        Assert.True(atBall.RelativeVelocity.Y < -2.5f, $"approach {atBall.RelativeVelocity}");

        var (_, atPlatform) = Assert.Single(scene.Contacts, c => c.Receiver == "Platform");
        Assert.Equal("Player", atPlatform.OtherTag);
        Assert.Same(ball.SceneObject, atPlatform.Other);
        Assert.InRange(atPlatform.Point.Y, 0.045f, 0.052f);
        Assert.Equal(-Vector3.UnitY, atPlatform.Normal, new VectorTolerance(1e-4f));
        Assert.True(atPlatform.RelativeVelocity.Y > 2.5f);

        Assert.Equal(0.15f, ball.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void TheMovingBodyHearsOfATouchBeforeWhatItHit()
    {
        var scene = new PhysicsScene();

        // The platform exists first, so creation order alone would call it first.
        var platform = scene.Platform(Vector3.Zero, new Vector3(1f, 0.1f, 1f), BodyType.Kinematic);
        // Its own OnContact sets Kind back to "Undefined", so "Bonus" can be read only by a
        // callback that runs before it.
        var kind = (PlatformKind)platform.AddComponent(new PlatformKind { Kind = "Bonus" });
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        var reader = ball.SceneObject.AddComponent<KindReader>();
        ball.Velocity = new Vector3(0f, -5f, 0f);

        scene.StepSeconds(0.5f);

        Assert.Equal(["Ball", "Platform"], scene.Contacts.Select(c => c.Receiver));
        // Had the platform been told first, the ball's reader would have seen "Undefined".
        Assert.Equal("Bonus", reader.Seen);
        Assert.Equal("Undefined", kind.Kind);
    }

    [Fact]
    public void TwoDynamicBodiesHearInCreationOrder()
    {
        var scene = new PhysicsScene();
        var first = scene.Ball(new Vector3(-0.5f, 0f, 0f), name: "First");
        var second = scene.Ball(new Vector3(0.5f, 0f, 0f), name: "Second");
        first.Velocity = new Vector3(2f, 0f, 0f);
        second.Velocity = new Vector3(-2f, 0f, 0f);

        scene.StepSeconds(0.5f);

        // Neither side has precedence by body type here, so the order of creation decides.
        Assert.Equal(["First", "Second"], scene.Contacts.Select(c => c.Receiver));
    }

    [Fact]
    public void AChildsColliderIsPartOfItsParentsBodyUntilThatBodyGoes()
    {
        var scene = new PhysicsScene();
        var holder = scene.World.CreateObject("Holder");
        // The holder has a body but no collider, and the wall below a collider but no body, so the
        // wall's box joins the holder's body.
        var holderBody = holder.AddComponent(new PhysicsBody { BodyType = BodyType.Kinematic });
        scene.Record(holder);
        var wall = scene.World.CreateObject("Wall", holder);
        wall.Tag = "Wall";
        wall.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        wall.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.1f, 1f) });
        scene.Record(wall);
        var ball = scene.Ball(new Vector3(-0.5f, 0.3f, 0f));
        ball.Velocity = new Vector3(2f, 0f, 0f);

        scene.StepSeconds(1f);

        // Turned a quarter, the box stands upright: its left face (with skin) is at x = 0.448.
        Assert.Equal(["Ball", "Holder", "Wall"], scene.Contacts.Select(c => c.Receiver));
        Assert.Same(holder, scene.Contacts[0].Contact.Other);
        Assert.Equal(0.448f, scene.Contacts[0].Contact.Point.X, 0.001f);
        Assert.Equal(0.3f, scene.Contacts[0].Contact.Point.Y, 0.001f);
        // The ball and the holder; the wall adds no body of its own.
        Assert.Equal(2, scene.Physics.BodyCount);

        // Without its body the wall is scenery of its own and is told as itself.
        holderBody.Enabled = false;
        // Emptied so that the second run is compared on its own contacts only.
        scene.Contacts.Clear();
        ball.Transform.Position = new Vector3(-0.5f, 0.3f, 0f);
        ball.Velocity = new Vector3(2f, 0f, 0f);
        scene.StepSeconds(1f);

        Assert.Equal(["Ball", "Wall"], scene.Contacts.Select(c => c.Receiver));
        Assert.Equal("Wall", scene.Contacts[0].Contact.OtherTag);
        Assert.Equal(0.448f, scene.Contacts[0].Contact.Point.X, 0.001f);
    }

    /// <summary>
    /// Speeds of 0.3 and 1 lie above the threshold of 0.2 and come back whole with restitution 1;
    /// 0.1 lies below it and the ball stops. Without gravity the speed after the impact stays as it
    /// is until it is read.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(1f, true)]
    [InlineData(0.1f, false)]
    public void RestitutionWorksDownToTheScaledThreshold(float speed, bool bounces)
    {
        Assert.Equal(0.2f, PhysicsScale.RestitutionThreshold, 0.0001f);
        var scene = new PhysicsScene();
        scene.Platform(Vector3.Zero, new Vector3(1f, 0.1f, 1f));
        var ball = scene.Ball(new Vector3(0f, 0.2f, 0f), restitution: 1f);
        ball.Velocity = new Vector3(0f, -speed, 0f);

        scene.StepSeconds(1f);

        Assert.Equal(bounces ? speed : 0f, ball.Velocity.Y, 0.02f);
    }

    [Fact]
    public void AContactCallbackCanFreezeTheBodyAtOnceAndForcesOnItThenDoNothing()
    {
        var scene = new PhysicsScene(new Vector3(0f, -1f, 0f));
        scene.Platform(Vector3.Zero, new Vector3(1f, 0.1f, 1f));
        var ball = scene.Ball(new Vector3(0f, 0.4f, 0f));
        var freezer = ball.SceneObject.AddComponent<FreezeOnTouch>();

        scene.StepSeconds(1f);
        var frozenAt = ball.Transform.Position;
        scene.StepSeconds(1f);

        Assert.True(freezer.Frozen);
        // Exact equality: during the second run neither gravity nor the force of 1000 may move the
        // ball.
        Assert.Equal(frozenAt, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.Single(scene.Contacts, c => c.Receiver == "Ball");
    }

    [Fact]
    public void AForceAddedInAContactCallbackActsInTheNextStep()
    {
        var scene = new PhysicsScene();
        scene.Platform(Vector3.Zero, new Vector3(1f, 0.1f, 1f));
        var ball = scene.Ball(new Vector3(0f, 0.3f, 0f));
        ball.Velocity = new Vector3(0f, -1f, 0f);
        var kicker = ball.SceneObject.AddComponent<KickOnTouch>();

        // Ends with the frame in which a physics step has followed the kick. The callback runs
        // before that step is simulated, so by then the force has acted.
        scene.StepUntil(() => kicker.StepsSinceKick >= 1);

        // Adding a force changes no velocity inside the callback; it waits for the next step.
        Assert.Equal(kicker.VelocityInCallback, kicker.VelocityAfterAdding);

        // 50 units of force on mass 1 for one 0.02 s step: 1 unit/s upward.
        Assert.Equal(1f, ball.Velocity.Y, 0.05f);
    }

    private sealed class KickOnTouch : Component
    {
        private bool kicked;

        public Vector3 VelocityInCallback { get; private set; }

        public Vector3 VelocityAfterAdding { get; private set; }

        public int StepsSinceKick { get; private set; }

        protected override void OnContact(in Contact contact)
        {
            var body = GetComponent<PhysicsBody>()!;
            VelocityInCallback = body.Velocity;
            body.AddForce(new Vector3(0f, 50f, 0f));
            VelocityAfterAdding = body.Velocity;
            kicked = true;
        }

        /// <summary>
        /// Counts only steps that begin after the kick, which marks the moment when the force must
        /// have shown.
        /// </summary>
        protected override void OnPhysicsStep()
        {
            if (kicked)
            {
                StepsSinceKick++;
            }
        }
    }

    private sealed class FreezeOnTouch : Component
    {
        public bool Frozen { get; private set; }

        protected override void OnContact(in Contact contact)
        {
            var body = GetComponent<PhysicsBody>()!;
            // Frozen before the force is added, so the force meets a body that is already
            // kinematic in the same callback.
            body.IsKinematic = true;
            body.AddForce(new Vector3(0f, 1000f, 0f));
            Frozen = body.IsKinematic;
        }
    }

    private sealed class PlatformKind : Component
    {
        public string Kind { get; set; } = "Undefined";

        protected override void OnContact(in Contact contact) => Kind = "Undefined";
    }

    private sealed class KindReader : Component
    {
        public string? Seen { get; private set; }

        /// <summary>
        /// Stays null if the other object has no PlatformKind.
        /// </summary>
        protected override void OnContact(in Contact contact) => Seen = contact.Other.GetComponent<PlatformKind>()?.Kind;
    }
}

internal sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// One hash for all vectors: two that count as equal must hash alike, and with a tolerance no
    /// finer hash could promise that.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
