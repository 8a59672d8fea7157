using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Brassveil.Runtime;

/// <summary>An axis-aligned box in the object's local space; platforms use it.</summary>
public sealed class BoxCollider : Collider
{
    [Setting]
    private Vector3 size = Vector3.One;

    /// <summary>Full width and height in local game units (z is ignored).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override Fixture? CreateFixture(Body body, Vector3 lossyScale, out string? error)
    {
        float width = size.X * MathF.Abs(lossyScale.X);
        float height = size.Y * MathF.Abs(lossyScale.Y);
        if (!(width > 0f) || !(height > 0f) || !float.IsFinite(width) || !float.IsFinite(height))
        {
            error = $"box size must be positive (size {size}, scale {lossyScale})";
            return null;
        }

        error = null;
        var centre = new Vector2(Offset.X * lossyScale.X, Offset.Y * lossyScale.Y);
        return body.CreateRectangle(PhysicsScale.LengthToPhysics(width), PhysicsScale.LengthToPhysics(height), 1f, PhysicsScale.ToPhysics(centre));
    }
}
