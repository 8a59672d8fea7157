using Brassveil.Runtime;

namespace Brassveil.Game.Profile;

/// <summary>
/// Paints a skin's picture: a square of RGBA pixels, rows from the top, the motif centred. The
/// same picture serves as the ball's texture and as the skin's icon.
/// </summary>
public static class SkinArt
{
    /// <summary>Side of the generated pictures, in pixels.</summary>
    public const int Side = 128;

    private const int BytesPerPixel = 4;

    /// <summary>
    /// Paints every skin of the catalogue that the world's resources lack, and registers it as a
    /// texture and a sprite under its picture's texture name.
    /// </summary>
    public static void Register(World world, Geometries catalogue)
    {
        // The first skin to name a picture paints it. The pictures are painted side by side, and
        // beside whatever the world does next: the first to read a picture's pixels waits for it.
        var pictures = catalogue.GeometriesCollection
            .Select(skin => skin.Graphic)
            .Where(picture => !string.IsNullOrEmpty(picture.texture) && world.Resources.Get<Sprite>(picture.texture) is null)
            .DistinctBy(picture => picture.texture, StringComparer.Ordinal);
        foreach (var picture in pictures)
        {
            string name = picture.texture;
            new Sprite(name, Texture.FromPainting(name, Side, Side, Task.Run(() => Paint(picture, Side)))).Register(world);
        }
    }

    /// <summary>The picture at <paramref name="side"/> × <paramref name="side"/> pixels.</summary>
    public static byte[] Paint(SkinPicture picture, int side)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(side, 1);
        var pixels = new byte[side * side * BytesPerPixel];
        var baseColor = picture.BaseColor.ToBytes();
        var accent = picture.AccentColor.ToBytes();
        var pattern = picture.Pattern;
        int count = Math.Max(1, picture.count);
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                // Pixel centres in [0, 1), then centred in [-1, 1) for the radial motifs.
                float u = (x + 0.5f) / side;
                float v = (y + 0.5f) / side;
                var (r, g, b, a) = IsAccent(pattern, count, u, v) ? accent : baseColor;
                int i = ((y * side) + x) * BytesPerPixel;
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = a;
            }
        }

        return pixels;
    }

    private static bool IsAccent(SkinPattern pattern, int count, float u, float v)
    {
        float cx = (u * 2f) - 1f;
        float cy = 1f - (v * 2f);
        float radius = MathF.Sqrt((cx * cx) + (cy * cy));
        float turn = (MathF.Atan2(cy, cx) / (2f * MathF.PI)) + 0.5f;
        return pattern switch
        {
            SkinPattern.Stripes => Odd((u + v) * count),
            SkinPattern.Rings => Odd(radius * count),
            SkinPattern.Checker => ((int)(u * count) + (int)(v * count)) % 2 == 1,
            SkinPattern.Dots => Dot(u * count, v * count),
            SkinPattern.Star => radius < 0.35f + (0.4f * MathF.Pow(MathF.Abs(MathF.Cos(turn * count * MathF.PI)), 6f)),
            SkinPattern.Gear => radius > 0.25f && radius < (Odd(turn * count * 2f) ? 0.62f : 0.8f),
            SkinPattern.Swirl => Frac((turn * count) + (radius * 1.5f)) < 0.5f,
            _ => false,
        };
    }

    private static bool Odd(float value) => ((int)MathF.Floor(value) & 1) == 1;

    private static float Frac(float value) => value - MathF.Floor(value);

    /// <summary>A dot of a third of a cell's width in the middle of each cell of the grid.</summary>
    private static bool Dot(float gu, float gv)
    {
        float du = Frac(gu) - 0.5f;
        float dv = Frac(gv) - 0.5f;
        return (du * du) + (dv * dv) < 0.3f * 0.3f;
    }
}
