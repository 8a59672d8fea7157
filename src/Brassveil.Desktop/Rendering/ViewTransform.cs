using System.Numerics;

namespace Brassveil.Desktop;

/// <summary>Matrices from the game's spaces to window pixels (x right, y down, origin at the window's top left).</summary>
internal static class ViewTransform
{
    /// <summary>
    /// World (game units, y up) to window pixels for an orthographic camera: the camera's position
    /// sits at the viewport's centre, its turn about z turns the picture the other way, and
    /// <paramref name="orthographicSize"/> game units reach from the centre to the top edge.
    /// </summary>
    public static Matrix3x2 WorldToWindow(Vector2 cameraPosition, float cameraAngleRadians, float orthographicSize, Viewport viewport)
    {
        float pixelsPerUnit = viewport.Height / (2f * orthographicSize);
        return Matrix3x2.CreateTranslation(-cameraPosition)
            * Matrix3x2.CreateRotation(-cameraAngleRadians)
            * Matrix3x2.CreateScale(pixelsPerUnit, -pixelsPerUnit)
            * Matrix3x2.CreateTranslation(viewport.X + (viewport.Width / 2f), viewport.Y + (viewport.Height / 2f));
    }

    /// <summary>An object's local-to-world matrix seen along z: its x and y axes and position in the plane.</summary>
    public static Matrix3x2 Planar(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>The turn about z of a world rotation, in radians counter-clockwise.</summary>
    public static float AngleAboutZ(Quaternion q)
    {
        var right = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(right.Y, right.X);
    }
}
