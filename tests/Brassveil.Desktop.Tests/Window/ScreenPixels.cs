using Raylib_cs;

namespace Brassveil.Desktop.Tests;

/// <summary>Pixel checks on a captured screen.</summary>
internal static class ScreenPixels
{
    /// <summary>A "#RRGGBB" colour.</summary>
    public static Runtime.Color Hex(string text) => Runtime.Color.TryParseHex(text, out var c) ? c : throw new ArgumentException($"not a colour: {text}", nameof(text));

    /// <summary>
    /// Pixels within <paramref name="tolerance"/> per channel of the colour; only those of the
    /// area (left, top, width, height, in image pixels from the top left) when one is given.
    /// </summary>
    public static int Count(Image image, Runtime.Color color, (int X, int Y, int Width, int Height)? area = null, int tolerance = 6)
    {
        var (r, g, b, _) = color.ToBytes();
        var (left, top, width, height) = area ?? (0, 0, image.Width, image.Height);
        int count = 0;
        for (int y = Math.Max(0, top); y < Math.Min(image.Height, top + height); y++)
        {
            for (int x = Math.Max(0, left); x < Math.Min(image.Width, left + width); x++)
            {
                var p = Raylib.GetImageColor(image, x, y);
                if (Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
