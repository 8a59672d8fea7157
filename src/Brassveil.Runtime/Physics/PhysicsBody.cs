using System.Numerics;

namespace Brassveil.Runtime;

/// <summary>
/// The physics body of a scene object, shaped by the colliders on the same object. Dynamic bodies
/// move their transform after each physics step; kinematic and static ones follow their transform
/// (or <see cref="MovePosition"/>) and are moved there by velocity, so contacts carry their motion.
/// Vectors are game units with z = 0; angles are degrees about z.
/// </summary>
public sealed class PhysicsBody : Component
{
    [Setting]
    private BodyType bodyType = BodyType.Dynamic;

    /// <summary>Mass of the whole body, whatever the size of its colliders.</summary>
    [Setting]
    private float mass = 1f;

    /// <summary>Linear damping per second of game time (0 keeps all speed).</summary>
    [Setting]
    private float linearDrag;

    /// <summary>Angular damping per second of game time.</summary>
    [Setting]
    private float angularDrag = 0.05f;

    /// <summary>Bounciness, 0 to 1; the larger of the two bodies' values applies to a contact.</summary>
    [Setting]
    private float restitution;

    /// <summary>Friction coefficient; a contact uses the geometric mean of the two bodies' values.</summary>
    [Setting]
    private float friction = 0.4f;

    [Setting]
    private bool freezeRotation;

    /// <summary>Swept collision against other moving bodies too; against kinematic and static bodies it is always on.</summary>
    [Setting]
    private bool continuousCollision = true;

    public BodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value)
            {
                return;
            }

            bodyType = value;
            Link?.ApplyBodyType();
        }
    }

    /// <summary>
    /// True freezes the body where it is (velocity reads 0); false makes it dynamic again, starting
    /// from rest.
    /// </summary>
    public bool IsKinematic
    {
        get => bodyType != BodyType.Dynamic;
        set => BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    public float Mass
    {
        get => mass;
        set
        {
            mass = value;
            Link?.ApplyMass();
        }
    }

    public float LinearDrag
    {
        get => linearDrag;
        set
        {
            linearDrag = value;
            Link?.ApplyMotionSettings();
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = value;
            Link?.ApplyMotionSettings();
        }
    }

    public float Restitution
    {
        get => restitution;
        set
        {
            restitution = value;
            Link?.ApplySurface();
        }
    }

    public float Friction
    {
        get => friction;
        set
        {
            friction = value;
            Link?.ApplySurface();
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            Link?.ApplyMotionSettings();
        }
    }

    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            Link?.ApplyMotionSettings();
        }
    }

    /// <summary>Game units per second. Reads 0 unless dynamic; writes to a non-dynamic body are ignored.</summary>
    public Vector3 Velocity
    {
        get => Link?.Velocity ?? Vector3.Zero;
        set => Link?.SetVelocity(value);
    }

    /// <summary>Degrees per second about z, counter-clockwise positive. Reads 0 unless dynamic.</summary>
    public float AngularVelocity
    {
        get => Link?.AngularVelocityDegrees ?? 0f;
        set => Link?.SetAngularVelocityDegrees(value);
    }

    /// <summary>World position of the body in game units (z = 0), as the simulation has it.</summary>
    public Vector3 Position => Link?.Position ?? new Vector3(Transform.Position.X, Transform.Position.Y, 0f);

    /// <summary>World centre of mass in game units (z = 0).</summary>
    public Vector3 WorldCenterOfMass => Link?.WorldCenter ?? Position;

    /// <summary>Adds a force through the centre of mass for the next physics step (forces added before a step add up).</summary>
    public void AddForce(Vector3 force) => Link?.AddForce(force);

    /// <summary>Adds a force applied at a world point, which also turns the body unless its rotation is frozen.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint) => Link?.AddForceAtPosition(force, worldPoint);

    /// <summary>Adds a torque about z (force × game units) for the next physics step.</summary>
    public void AddTorque(float torque) => Link?.AddTorque(torque);

    /// <summary>Changes the velocity at once, whatever the mass. Ignored unless dynamic.</summary>
    public void AddVelocityChange(Vector3 change) => Link?.AddVelocityChange(change);

    /// <summary>
    /// Moves a kinematic or static body to a world position during the next physics step, by
    /// velocity, so what it touches is pushed; its transform lands there after the step. A dynamic
    /// body is placed there at the next step.
    /// </summary>
    public void MovePosition(Vector3 worldPosition) => Link?.MovePosition(worldPosition);

    /// <summary>As <see cref="MovePosition"/>, for the angle about z in degrees.</summary>
    public void MoveRotation(float degrees) => Link?.MoveRotation(degrees * (MathF.PI / 180f));

    /// <summary>As <see cref="MovePosition"/>, for the twist of a rotation about z.</summary>
    public void MoveRotation(Quaternion rotation) => Link?.MoveRotation(PoseMath.TwistRadians(rotation));

    internal BodyLink? Link { get; set; }

    protected override void OnEnabled() => PhysicsWorld.Of(World).AddBody(this);

    protected override void OnDisabled() => (World.Physics as PhysicsWorld)?.RemoveBody(this);
}
