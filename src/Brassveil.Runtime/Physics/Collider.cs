using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Brassveil.Runtime;

/// <summary>
/// A collision shape of its scene object. It belongs to the nearest enabled <see cref="PhysicsBody"/>
/// on its object or an ancestor (so a platform's body can take the shape of a child model); with
/// none, its object is static scenery that still follows its transform. Sizes are game units in the
/// collider object's local space, scaled by that object's lossy scale.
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

    /// <summary>The collider object's lossy scale when its shape was last built.</summary>
    internal Vector3 BuiltScale { get; set; }

    /// <summary>
    /// Adds this shape to the library body: <paramref name="centre"/> (game units) and
    /// <paramref name="angle"/> (radians) place it in the body's frame, <paramref name="lossyScale"/>
    /// sizes it. Null with an error when the shape is degenerate.
    /// </summary>
    internal abstract Fixture? CreateFixture(Body body, Vector2 centre, float angle, Vector3 lossyScale, out string? error);

    protected void ShapeChanged() => Link?.RebuildFixtures();

    protected override void OnEnabled() => PhysicsWorld.Of(World).AddCollider(this);

    protected override void OnDisabled() => (World.Physics as PhysicsWorld)?.RemoveCollider(this);

    private protected static float LargestPlanarScale(Vector3 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
}
