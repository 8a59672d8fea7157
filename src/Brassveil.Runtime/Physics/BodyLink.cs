using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Brassveil.Runtime;

/// <summary>
/// One scene object's body in the library world: the settings component (none for bare colliders,
/// which are static), its colliders (on the object or its descendants), the forces gathered for the
/// next step and the pose last written to the transform. Created by <see cref="PhysicsWorld"/> and
/// removed by it.
/// </summary>
internal sealed class BodyLink
{
    // Defaults for colliders without a body component.
    private const float SceneryFriction = 0.4f;
    private const float SceneryRestitution = 0f;

    // Farther than this in one step (physics units, radians), a kinematic move is a jump and is
    // placed, not driven: driving would hit the library's speed cap and lag for several steps.
    private const float MaxDrivenTranslation = 1.5f;
    private const float MaxDrivenRotation = 1.2f;

    // A transform that moved less than this since the body wrote it was not moved by code.
    private const float PoseTolerance = 1e-5f;

    // The library's caps on a body's move in one step (physics units squared, radians squared):
    // a body stepped here must stay under them, as the solver would clamp it otherwise.
    private const float LibraryMaxTranslationSquared = 4f;
    private const float LibraryMaxRotationSquared = 2.4674013f;

    private readonly PhysicsWorld world;

    // The owner's transform, read every step without going through the owner.
    private readonly Transform ownTransform;
    private readonly List<Collider> colliders = [];
    private Vector2 force;
    private float torque;
    private bool hasMovePosition;
    private Vector2 movePosition;
    private bool hasMoveRotation;
    private float moveAngle;
    private bool driving;
    private bool mayStepHere;
    private QuietBodyStep quietStep;
    private AetherVector2 drivenVelocity;
    private float drivenTurn;
    private Vector2 writtenPosition;
    private float writtenAngle;

    // The world's count of shape scale changes when every collider's shape was last found built at
    // its current scale: until a scale or parent under a collider changes, the check need not walk
    // the hierarchy again.
    private long scalesCheckedAt = -1;

    // The rotation read back with writtenAngle: a transform still holding it has that angle (the zero
    // pair they start as agrees too). Then the last rotation a dynamic body worked out for its
    // transform, with what it was worked out from: a body that has not turned since (a frozen
    // rotation) writes the same one again without the trigonometry.
    private Quaternion writtenRotation;
    private bool hasTwisted;
    private Quaternion twistedFrom;
    private float twistedTo;
    private Quaternion twisted;

    public BodyLink(PhysicsWorld world, SceneObject owner, long order, Body body)
    {
        this.world = world;
        Owner = owner;
        ownTransform = owner.Transform;
        Order = order;
        Body = body;
        body.Tag = this;
        body.SleepingAllowed = false;
        RecordTransformPose();
    }

    public SceneObject Owner { get; }

    /// <summary>Position in creation order, the tie-break of contact delivery.</summary>
    public long Order { get; }

    public Body Body { get; }

    public PhysicsBody? Settings { get; private set; }

    public IReadOnlyList<Collider> Colliders => colliders;

    public bool IsEmpty => Settings is null && colliders.Count == 0;

    public bool IsDynamic => Settings is { BodyType: BodyType.Dynamic };

    public Vector3 Velocity => IsDynamic ? PhysicsScale.ToGame(Body.LinearVelocity) : Vector3.Zero;

    public float AngularVelocityDegrees => IsDynamic ? Body.AngularVelocity * (180f / MathF.PI) : 0f;

    public Vector3 Position => PhysicsScale.ToGame(Body.Position);

    public Vector3 WorldCenter => PhysicsScale.ToGame(Body.WorldCenter);

    public void Attach(PhysicsBody settings)
    {
        Settings = settings;
        settings.Link = this;
        ApplyBodyType();
        ApplySurface();
    }

    public void Detach(PhysicsBody settings)
    {
        if (Settings != settings)
        {
            return;
        }

        settings.Link = null;
        Settings = null;
        ApplyBodyType();
        ApplySurface();
    }

    public void Attach(Collider collider)
    {
        colliders.Add(collider);
        collider.Link = this;
        RebuildFixtures();
    }

    public void Detach(Collider collider)
    {
        if (collider.Link == this && colliders.Remove(collider))
        {
            collider.Link = null;
            RebuildFixtures();
        }
    }

    /// <summary>Recreates the library shapes from the colliders, placed and scaled as their transforms are now.</summary>
    public void RebuildFixtures()
    {
        scalesCheckedAt = -1;
        quietStep.Forget();
        while (Body.FixtureList.Count > 0)
        {
            Body.Remove(Body.FixtureList[0]);
        }

        var frame = Owner.Transform;
        var origin = frame.Position;
        float frameAngle = PoseMath.TwistRadians(frame.Rotation);
        float cos = MathF.Cos(-frameAngle);
        float sin = MathF.Sin(-frameAngle);
        foreach (var collider in colliders)
        {
            if (!collider.IsActiveAndEnabled)
            {
                continue;
            }

            // The shape's centre and turn in the body's frame; the body itself carries no scale.
            var t = collider.Transform;
            var d = t.TransformPoint(collider.Offset) - origin;
            var centre = new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
            float angle = PoseMath.Wrap(PoseMath.TwistRadians(t.Rotation) - frameAngle);
            collider.BuiltScale = t.LossyScale;
            var fixture = collider.CreateFixture(Body, centre, angle, collider.BuiltScale, out var error);
            if (fixture is null)
            {
                world.Log.Error($"{collider.GetType().Name} on '{collider.SceneObject.Name}' is ignored: {error}", collider.SceneObject);
                continue;
            }

            fixture.Tag = collider;
        }

        ApplySurface();
        ApplyMass();
    }

    public void ApplyBodyType()
    {
        bool dynamic = IsDynamic;
        var wanted = dynamic ? AetherBodyType.Dynamic : AetherBodyType.Kinematic;

        // Either way the body starts from rest: frozen reads 0, and released starts still.
        Body.LinearVelocity = AetherVector2.Zero;
        Body.AngularVelocity = 0f;
        force = Vector2.Zero;
        torque = 0f;
        if (Body.BodyType != wanted)
        {
            Body.BodyType = wanted;
        }

        // The transform is where the body is now; nothing has moved it.
        RecordTransformPose();
        ApplyMotionSettings();
        ApplyMass();
        Body.Awake = true;
    }

    public void ApplyMotionSettings()
    {
        var s = Settings;
        Body.LinearDamping = s?.LinearDrag ?? 0f;
        Body.AngularDamping = s?.AngularDrag ?? 0f;
        Body.FixedRotation = s?.FreezeRotation ?? false;
        Body.IsBullet = IsDynamic && s!.ContinuousCollision;
    }

    public void ApplySurface()
    {
        float f = Settings?.Friction ?? SceneryFriction;
        float e = Settings?.Restitution ?? SceneryRestitution;
        foreach (var fixture in Body.FixtureList)
        {
            fixture.Friction = f;
            fixture.Restitution = e;
        }
    }

    /// <summary>
    /// The library derives mass from shape density, so the density is set to make the whole body
    /// weigh the mass setting; the rotational inertia then follows from the shapes.
    /// </summary>
    public void ApplyMass()
    {
        if (!IsDynamic)
        {
            return;
        }

        float mass = Settings!.Mass;
        if (!(mass > 0f) || !float.IsFinite(mass))
        {
            world.Log.Error($"PhysicsBody on '{Owner.Name}' has mass {mass}; it must be positive, 1 is used", Owner);
            mass = 1f;
        }

        var fixtures = Body.FixtureList;
        if (fixtures.Count == 0)
        {
            Body.ResetMassData();
            Body.Mass = mass;
            return;
        }

        foreach (var fixture in fixtures)
        {
            fixture.Shape.Density = 1f;
        }

        Body.ResetMassData();
        float area = Body.Mass;
        foreach (var fixture in fixtures)
        {
            fixture.Shape.Density = mass / area;
        }

        Body.ResetMassData();
    }

    public void SetVelocity(Vector3 velocity)
    {
        if (IsDynamic)
        {
            Body.LinearVelocity = PhysicsScale.ToPhysics(velocity);
        }
    }

    public void SetAngularVelocityDegrees(float degreesPerSecond)
    {
        if (IsDynamic)
        {
            Body.AngularVelocity = degreesPerSecond * (MathF.PI / 180f);
        }
    }

    public void AddForce(Vector3 f)
    {
        if (IsDynamic)
        {
            force += new Vector2(f.X, f.Y);
        }
    }

    public void AddForceAtPosition(Vector3 f, Vector3 worldPoint)
    {
        if (!IsDynamic)
        {
            return;
        }

        var centre = WorldCenter;
        float rx = worldPoint.X - centre.X;
        float ry = worldPoint.Y - centre.Y;
        force += new Vector2(f.X, f.Y);
        torque += (rx * f.Y) - (ry * f.X);
    }

    public void AddTorque(float t)
    {
        if (IsDynamic)
        {
            torque += t;
        }
    }

    public void AddVelocityChange(Vector3 change)
    {
        if (IsDynamic)
        {
            Body.LinearVelocity += PhysicsScale.ToPhysics(change);
        }
    }

    public void MovePosition(Vector3 worldPosition)
    {
        hasMovePosition = true;
        movePosition = new Vector2(worldPosition.X, worldPosition.Y);
    }

    public void MoveRotation(float radians)
    {
        hasMoveRotation = true;
        moveAngle = PoseMath.Wrap(radians);
    }

    /// <summary>Before the library step: pick up code's moves of the transform, drive kinematic bodies, hand over forces.</summary>
    public void BeforeStep(float seconds)
    {
        var transform = ownTransform;
        CheckBuiltScales();
        var position = transform.Position;
        var target = hasMovePosition ? movePosition : new Vector2(position.X, position.Y);
        float targetAngle = hasMoveRotation ? moveAngle : TwistOf(transform);
        var targetPhysics = PhysicsScale.ToPhysics(target);

        if (IsDynamic)
        {
            bool moved = hasMovePosition || hasMoveRotation
                || Vector2.DistanceSquared(target, writtenPosition) > PoseTolerance * PoseTolerance
                || MathF.Abs(PoseMath.Wrap(targetAngle - writtenAngle)) > PoseTolerance;
            if (moved)
            {
                Body.SetTransform(targetPhysics, targetAngle);
            }

            if (force != Vector2.Zero)
            {
                Body.ApplyForce(PhysicsScale.ToPhysics(force));
            }

            if (torque != 0f)
            {
                Body.ApplyTorque(PhysicsScale.TorqueToPhysics(torque));
            }

            force = Vector2.Zero;
            torque = 0f;
            hasMovePosition = false;
            hasMoveRotation = false;
            return;
        }

        var delta = targetPhysics - Body.Position;
        float turn = PoseMath.Wrap(targetAngle - Body.Rotation);
        if (delta.LengthSquared() > MaxDrivenTranslation * MaxDrivenTranslation || MathF.Abs(turn) > MaxDrivenRotation)
        {
            Body.Awake = true;
            Body.SetTransform(targetPhysics, targetAngle);
            Body.LinearVelocity = AetherVector2.Zero;
            Body.AngularVelocity = 0f;
            return;
        }

        driving = true;
        drivenVelocity = delta * (1f / seconds);
        drivenTurn = turn / seconds;
    }

    /// <summary>
    /// Once the body has been placed for the step: a kinematic body gets the velocity that takes
    /// it where it is driven, and is marked to be stepped here (<see cref="StepIfQuiet"/>) if the
    /// library's solver would not have to clamp that move. True when it is so marked.
    /// </summary>
    public bool Drive(float seconds)
    {
        mayStepHere = false;
        if (!driving)
        {
            return false;
        }

        driving = false;
        var v = drivenVelocity;
        float w = drivenTurn;
        var translation = seconds * v;
        float rotation = seconds * w;
        mayStepHere = (translation.X * translation.X) + (translation.Y * translation.Y) <= LibraryMaxTranslationSquared
            && rotation * rotation <= LibraryMaxRotationSquared;
        Body.Awake = true;
        Body.LinearVelocity = v;
        Body.AngularVelocity = w;
        return mayStepHere;
    }

    /// <summary>
    /// Inside the library's step, once its contacts are up to date: a driven kinematic body that
    /// touches nothing is stepped here, exactly as the library's solver would step it alone, so the
    /// library skips it: otherwise it would be an island of its own, solved on its own, every step.
    /// One that touches something is solved with what it touches, by the library.
    /// </summary>
    public void StepIfQuiet(float seconds)
    {
        if (!mayStepHere)
        {
            return;
        }

        mayStepHere = false;
        if (!Body.Enabled)
        {
            return;
        }

        for (var edge = Body.ContactList; edge is not null; edge = edge.Next)
        {
            if (edge.Contact.IsTouching)
            {
                return;
            }
        }

        quietStep.Step(Body, world.BroadPhase, seconds, drivenVelocity, drivenTurn);
        world.BodiesSteppedHere++;
        world.BodiesSteppedHereNearOthers += Body.ContactList is null ? 0 : 1;
    }

    /// <summary>After the library step: the transform of a dynamic body follows it; a kinematic move lands.</summary>
    public void AfterStep()
    {
        // Small enough to be inlined into the world's loop, which most bodies (scenery) leave at once.
        if (IsDynamic)
        {
            FollowBody();
        }
        else if (hasMovePosition || hasMoveRotation)
        {
            LandMove();
        }
    }

    private void FollowBody()
    {
        var transform = Owner.Transform;
        var p = Body.Position;
        float z = transform.Position.Z;
        transform.Position = new Vector3(p.X / PhysicsScale.PhysicsUnitsPerGameUnit, p.Y / PhysicsScale.PhysicsUnitsPerGameUnit, z);
        WriteRotation(transform, PoseMath.Wrap(Body.Rotation));
    }

    private void LandMove()
    {
        var transform = Owner.Transform;
        if (hasMovePosition)
        {
            transform.Position = new Vector3(movePosition.X, movePosition.Y, transform.Position.Z);
            hasMovePosition = false;
        }

        if (hasMoveRotation)
        {
            transform.Rotation = PoseMath.WithTwist(transform.Rotation, moveAngle);
            hasMoveRotation = false;
        }
    }

    /// <summary>A collider whose scale changed since its shape was built has its shapes built again.</summary>
    private void CheckBuiltScales()
    {
        long scales = world.ShapeScaleChanges;
        if (scales == scalesCheckedAt)
        {
            return;
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i].Transform;
            if (t.LossyScale != colliders[i].BuiltScale)
            {
                // Checked again next step: a shape left unbuilt (an inactive collider) keeps its old scale.
                RebuildFixtures();
                return;
            }

            // From now on a change of scale or parent anywhere on the way up counts. The whole way:
            // a marked transform may have been moved under parents that are not marked yet.
            for (var up = t; up is not null; up = up.Parent)
            {
                up.ShapesDependOn = true;
            }
        }

        scalesCheckedAt = scales;
    }

    /// <summary>The transform's angle about z, read back once per rotation it holds.</summary>
    private float TwistOf(Transform transform)
    {
        var rotation = transform.Rotation;
        if (!SameBits(rotation, writtenRotation))
        {
            return PoseMath.TwistRadians(rotation);
        }

        return writtenAngle;
    }

    /// <summary>Gives the transform the body's twist, keeping its tilt, and records the pose written.</summary>
    private void WriteRotation(Transform transform, float twist)
    {
        var from = transform.Rotation;
        if (!hasTwisted || !SameBits(from, twistedFrom) || BitConverter.SingleToInt32Bits(twist) != BitConverter.SingleToInt32Bits(twistedTo))
        {
            twisted = PoseMath.WithTwist(from, twist);
            twistedFrom = from;
            twistedTo = twist;
            hasTwisted = true;
        }

        transform.Rotation = twisted;
        RecordTransformPose();
    }

    // Read back rather than remembered: a parent's matrices round differently from what was set.
    private void RecordTransformPose()
    {
        var t = Owner.Transform;
        var p = t.Position;
        writtenPosition = new Vector2(p.X, p.Y);
        writtenAngle = TwistOf(t);
        writtenRotation = t.Rotation;
    }

    /// <summary>Equal to the bit, so a cached result stands for exactly what the same inputs give (signed zeros included).</summary>
    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
