using nkast.Aether.Physics2D.Collision;
using Complex = nkast.Aether.Physics2D.Common.Complex;
using Transform2 = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Brassveil.Runtime;

/// <summary>
/// Where two touching shapes meet. The library reports the point midway between the two surfaces
/// (they may overlap or sit a collision skin apart); this recovers the point on each surface, so
/// each object can be told where the other one's surface is.
/// </summary>
internal static class ContactGeometry
{
    /// <summary>Normal from A to B, and the first manifold point on A's and on B's surface (physics units). False when not touching.</summary>
    public static bool Surfaces(AetherContact contact, out Vector2 normal, out Vector2 onA, out Vector2 onB)
    {
        contact.GetWorldManifold(out normal, out var points);
        var manifold = contact.Manifold;
        if (manifold.PointCount == 0)
        {
            onA = onB = default;
            return false;
        }

        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        bodyA.GetTransform(out var xfA);
        bodyB.GetTransform(out var xfB);
        float radii = contact.FixtureA.Shape.Radius + contact.FixtureB.Shape.Radius;
        var first = manifold.Points[0].LocalPoint;

        // Separation along the normal of the first point, as the library's solver measures it.
        float separation;
        switch (manifold.Type)
        {
            case ManifoldType.Circles:
            {
                var pA = Transform2.Multiply(ref manifold.LocalPoint, ref xfA);
                var pB = Transform2.Multiply(ref first, ref xfB);
                separation = Dot(pB - pA, normal) - radii;
                break;
            }

            case ManifoldType.FaceA:
            {
                var faceNormal = Complex.Multiply(ref manifold.LocalNormal, ref xfA.q);
                var plane = Transform2.Multiply(ref manifold.LocalPoint, ref xfA);
                var clip = Transform2.Multiply(ref first, ref xfB);
                separation = Dot(clip - plane, faceNormal) - radii;
                break;
            }

            default:
            {
                var faceNormal = Complex.Multiply(ref manifold.LocalNormal, ref xfB.q);
                var plane = Transform2.Multiply(ref manifold.LocalPoint, ref xfB);
                var clip = Transform2.Multiply(ref first, ref xfA);
                separation = Dot(clip - plane, faceNormal) - radii;
                break;
            }
        }

        var mid = points[0];
        var half = normal * (separation * 0.5f);
        onA = mid - half;
        onB = mid + half;
        return true;
    }

    private static float Dot(Vector2 a, Vector2 b) => (a.X * b.X) + (a.Y * b.Y);
}
