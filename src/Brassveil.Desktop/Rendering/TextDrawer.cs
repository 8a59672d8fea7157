using System.Numerics;
using Raylib_cs;

namespace Brassveil.Desktop;

/// <summary>Lays out lines of text glyph by glyph from the font atlas, in a y-down frame of atlas pixels.</summary>
internal sealed class TextDrawer(GameFont font, PrimitiveBatch batch)
{
    public GameFont Font => font;

    /// <summary>
    /// Draws one line starting at <paramref name="startX"/> (atlas pixels; the line's top is y = 0)
    /// through <paramref name="m"/> to window pixels, and returns where the line ends. Stops at a line break.
    /// </summary>
    public float DrawLine(ReadOnlySpan<char> text, in Matrix3x2 m, Color color, float startX = 0f)
    {
        float x = startX;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = GameFont.NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                break;
            }

            x = DrawGlyph(cp, m, color, x);
        }

        return x;
    }

    /// <summary>Draws one glyph with its left at <paramref name="x"/> (atlas pixels) and returns where the next one starts.</summary>
    public float DrawGlyph(int codepoint, in Matrix3x2 m, Color color, float x)
    {
        int index = font.IndexOf(codepoint);
        if (codepoint != ' ' && codepoint != '\t' && codepoint != 0xA0 && color.A != 0)
        {
            var texture = font.Texture;
            float invWidth = 1f / texture.Width;
            float invHeight = 1f / texture.Height;
            int pad = font.Padding;
            var g = font.Glyph(index);
            var r = font.Rect(index);
            var uv = new Vector4((r.X - pad) * invWidth, (r.Y - pad) * invHeight, (r.X + r.Width + pad) * invWidth, (r.Y + r.Height + pad) * invHeight);
            batch.Rect(m, x + g.OffsetX - pad, g.OffsetY - pad, r.Width + (2 * pad), r.Height + (2 * pad), texture.Id, color, uv);
        }

        return x + font.Advance(index);
    }
}
