using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Brassveil.Runtime;

/// <summary>A circle; the game's balls use it. A non-uniform scale takes the larger of x and y, as a sphere would.</summary>
public sealed class CircleCollider : Collider
{
    [Setting]
    private float radius = 0.5f;

    /// <summary>Radius in local game units.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override Fixture? CreateFixture(Body body, Vector2 centre, float angle, Vector3 lossyScale, out string? error)
    {
        float r = radius * LargestPlanarScale(lossyScale);
        if (!(r > 0f) || !float.IsFinite(r))
        {
            error = $"circle radius must be positive (radius {radius}, scale {lossyScale})";
            return null;
        }

        error = null;
        return body.CreateCircle(PhysicsScale.LengthToPhysics(r), 1f, PhysicsScale.ToPhysics(centre));
    }
}
