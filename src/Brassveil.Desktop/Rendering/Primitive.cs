using System.Numerics;

namespace Brassveil.Desktop;

internal enum PrimitiveKind
{
    Rectangle,
    Circle,
    Texture,
    Text,

    /// <summary>Not a shape: the scissor changes to the window pixels from <see cref="Primitive.Center"/> (top left) of <see cref="Primitive.Size"/>.</summary>
    Scissor,
}

/// <summary>
/// One shape as the renderer drew it, placed in window pixels. Recorded only for the render
/// benchmark, which replays the same shapes through the native library's plain drawing calls.
/// For text, <see cref="Center"/> is the top left of the line and <see cref="Size"/>.Y the font size in pixels.
/// </summary>
internal readonly record struct Primitive(
    PrimitiveKind Kind,
    Vector2 Center,
    Vector2 Size,
    float RotationDegrees,
    Raylib_cs.Color Color,
    Raylib_cs.Texture2D Texture = default,
    string? Text = null)
{
    /// <summary>Where the unit shape placed by <paramref name="m"/> lands: centre, side lengths and turn.</summary>
    public static Primitive Placed(PrimitiveKind kind, in Matrix3x2 m, Raylib_cs.Color color, Raylib_cs.Texture2D texture = default)
    {
        var center = Vector2.Transform(Vector2.Zero, m);
        var size = new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        float rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        return new Primitive(kind, center, size, rotation, color, texture);
    }
}
