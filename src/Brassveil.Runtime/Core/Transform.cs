using System.Numerics;

namespace Brassveil.Runtime;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Axes: x right, y up,
/// z away from the viewer; a positive angle about z turns counter-clockwise as the player sees it.
/// Euler angles are degrees applied about z, then x, then y, read back in [0, 360).
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // The world matrix as last worked out, and the world's pose count it was worked out at: a
    // read-only pass (the physics step reading every body's pose) then multiplies each level once.
    private readonly World world;
    private Matrix4x4 localToWorld;
    private long localToWorldAt = -1;
    private Quaternion rotation;
    private long rotationAt = -1;
    private Vector3 lossyScale;
    private long lossyScaleAt = -1;

    // The angles last set, so a rotation set by Euler reads back as set even in gimbal lock.
    private Vector3 eulerHint;
    private bool eulerHintValid = true;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        world = owner.World;
    }

    public SceneObject SceneObject { get; }

    /// <summary>Counts the writes of this transform's local pose, so what was worked out from it since the last one still holds.</summary>
    internal int Version { get; private set; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>
    /// Whether a collider's shape scale is worked out through this transform (it is the collider's
    /// or an ancestor's): only then does a change of its scale or parent count in
    /// <see cref="World.ShapeScaleChanges"/>. Set by the physics, never cleared.
    /// </summary>
    internal bool ShapesDependOn { get; set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Version++;
            world.PoseChanges++;
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // A unit quaternion is kept as given, so a rotation read back and set again is the same bits.
            localRotation = MathF.Abs(value.LengthSquared() - 1f) < 1e-6f ? value : Quaternion.Normalize(value);
            eulerHintValid = false;
            Version++;
            world.PoseChanges++;
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Version++;
            world.PoseChanges++;
            world.ScaleChanges++;
            if (ShapesDependOn)
            {
                world.ShapeScaleChanges++;
            }
        }
    }

    /// <summary>Local rotation as Euler degrees in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => eulerHintValid ? Euler.Normalize(eulerHint) : Euler.FromQuaternion(localRotation);
        set
        {
            localRotation = Euler.ToQuaternion(value);
            eulerHint = value;
            eulerHintValid = true;
            Version++;
            world.PoseChanges++;
        }
    }

    public Vector3 Position
    {
        get => Parent is { } p ? p.TransformPoint(localPosition) : localPosition;
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    public Quaternion Rotation
    {
        get
        {
            if (rotationAt != world.PoseChanges)
            {
                rotation = Parent is { } p ? p.Rotation * localRotation : localRotation;
                rotationAt = world.PoseChanges;
            }

            return rotation;
        }

        set => LocalRotation = Parent is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    /// <summary>World rotation as Euler degrees in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Parent is null ? LocalEulerAngles : Euler.FromQuaternion(Rotation);
        set
        {
            if (Parent is null)
            {
                LocalEulerAngles = value;
            }
            else
            {
                Rotation = Euler.ToQuaternion(value);
            }
        }
    }

    /// <summary>Product of the scales up the hierarchy (ignores skew, as the game never rotates a scaled parent non-uniformly).</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Kept until any scale or parent changes, so readers after a change walk up each level once.
            if (lossyScaleAt != world.ScaleChanges)
            {
                lossyScale = Parent is { } p ? p.LossyScale * localScale : localScale;
                lossyScaleAt = world.ScaleChanges;
            }

            return lossyScale;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Matrix from this object's local space to world space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (localToWorldAt == world.PoseChanges)
            {
                return localToWorld;
            }

            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            localToWorld = Parent is { } p ? local * p.LocalToWorld : local;
            localToWorldAt = world.PoseChanges;
            return localToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns by Euler degrees in local space (about z, then x, then y).</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Euler.ToQuaternion(eulerDegrees);

    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        var position = Position;
        var rotation = Rotation;
        SceneObject.SetParentInternal(parent?.SceneObject);
        if (keepWorldPosition)
        {
            Position = position;
            Rotation = rotation;
        }
    }
}
