/*
 * Builds a rectangle fixture from a local size, scaled by the object's lossy scale and converted
 * to physics units; a new size makes the linked body rebuild its fixtures.
 */
using System.Numerics;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using nkast.Aether.Physics2D.Dynamics;

namespace Brassveil.Runtime;

/// <summary>A box aligned with its object's local axes; platforms use it.</summary>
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

    internal override Fixture? CreateFixture(Body body, Vector2 centre, float angle, Vector3 lossyScale, out string? error)
    {
        // The absolute scale lets a mirrored object keep a positive width: size 2 at scale -3
        // gives 6.
        float width = size.X * MathF.Abs(lossyScale.X);
        float height = size.Y * MathF.Abs(lossyScale.Y);
        // The negated comparisons also catch NaN, which a plain "<= 0" test would let through.
        if (!(width > 0f) || !(height > 0f) || !float.IsFinite(width) || !float.IsFinite(height))
        {
            error = $"box size must be positive (size {size}, scale {lossyScale})";
            return null;
        }

        error = null;
        // CreateRectangle takes half extents, hence the 0.5 factors.
        var corners = PolygonTools.CreateRectangle(
            PhysicsScale.LengthToPhysics(width) * 0.5f,
            PhysicsScale.LengthToPhysics(height) * 0.5f,
            PhysicsScale.ToPhysics(centre),
            angle);
        return body.CreatePolygon(corners, 1f);
    }
}
