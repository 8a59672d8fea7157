using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// The arena's bounds: an axis-aligned cube of half-side <see cref="Radius"/> around
/// <see cref="Center"/>, in game units. A point on a face is outside.
/// </summary>
public sealed class SphericalBounds
{
    [Setting]
    private Vector3 center;

    [Setting]
    private float radius;

    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    public float Radius
    {
        get => radius;
        set => radius = value;
    }

    public bool Contains(Vector3 point) =>
        Inside(point.X, center.X) && Inside(point.Y, center.Y) && Inside(point.Z, center.Z);

    private bool Inside(float v, float c) => v > c - radius && v < c + radius;
}
