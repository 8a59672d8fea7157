using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Brassveil.Runtime;

/// <summary>
/// A collision shape of its scene object. It belongs to the <see cref="PhysicsBody"/> on the same
/// object; an object with colliders and no body is static scenery that still follows its transform.
/// Sizes are game units in the object's local space, scaled by the transform's lossy scale.
/// </summary>
public abstract class Collider : Component
{
    [Setting]
    private Vector3 offset;

    /// <summary>Centre of the shape relative to the object's origin, in local game units (z is ignored).</summary>
    public Vector3 Offset
    {
        get => offset;
        set
        {
            offset = value;
            ShapeChanged();
        }
    }

    internal BodyLink? Link { get; set; }

    /// <summary>Adds this shape to the library body, sized by <paramref name="lossyScale"/>; null with an error when the shape is degenerate.</summary>
    internal abstract Fixture? CreateFixture(Body body, Vector3 lossyScale, out string? error);

    protected void ShapeChanged() => Link?.RebuildFixtures();

    protected override void OnEnabled() => PhysicsWorld.Of(World).AddCollider(this);

    protected override void OnDisabled() => (World.Physics as PhysicsWorld)?.RemoveCollider(this);

    private protected static float LargestPlanarScale(Vector3 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
}
