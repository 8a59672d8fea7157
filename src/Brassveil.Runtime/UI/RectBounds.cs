using System.Numerics;

namespace Brassveil.Runtime;

/// <summary>An axis-aligned rectangle with y up: <see cref="Min"/> is the lower-left corner.</summary>
public readonly record struct RectBounds(Vector2 Min, Vector2 Max)
{
    public static RectBounds FromPositionSize(Vector2 position, Vector2 size) => new(position, position + size);

    public Vector2 Size => Max - Min;

    public float Width => Max.X - Min.X;

    public float Height => Max.Y - Min.Y;

    public Vector2 Center => (Min + Max) * 0.5f;

    /// <summary>Edges count as inside, so a press on a button's border still lands on it.</summary>
    public bool Contains(Vector2 point) => point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    public RectBounds Scaled(float factor) => new(Min * factor, Max * factor);

    /// <summary>The point at a fraction of the rectangle: (0, 0) lower left, (1, 1) upper right.</summary>
    public Vector2 PointAt(Vector2 fraction) => Min + (Size * fraction);
}
