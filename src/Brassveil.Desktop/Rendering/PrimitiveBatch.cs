using System.Numerics;
using Raylib_cs;

namespace Brassveil.Desktop;

/// <summary>
/// Emits textured quads and circles into the native library's vertex batch. Shapes are unit
/// shapes (a square of side 1, a circle of diameter 1, centred on the origin, y up) placed by a 2D
/// affine matrix to window pixels, so any turn, scale or parent chain costs the same.
/// </summary>
internal sealed class PrimitiveBatch
{
    private static readonly int[] SegmentSteps = [8, 12, 16, 24, 36, 48, 72, 96];
    private readonly Vector2[]?[] unitCircles = new Vector2[SegmentSteps.Length][];
    private uint whiteTexture;

    /// <summary>Shapes emitted since the last <see cref="ResetCount"/>.</summary>
    public int Count { get; private set; }

    public uint WhiteTexture => whiteTexture != 0 ? whiteTexture : whiteTexture = Rlgl.GetTextureIdDefault();

    public void ResetCount() => Count = 0;

    /// <summary>The unit square through <paramref name="m"/>; its top left (-0.5, 0.5) gets texture coordinate (uv.X, uv.Y), its bottom right (uv.Z, uv.W).</summary>
    public void Quad(in Matrix3x2 m, uint texture, Color color, Vector4 uv)
    {
        var tl = Vector2.Transform(new Vector2(-0.5f, 0.5f), m);
        var bl = Vector2.Transform(new Vector2(-0.5f, -0.5f), m);
        var br = Vector2.Transform(new Vector2(0.5f, -0.5f), m);
        var tr = Vector2.Transform(new Vector2(0.5f, 0.5f), m);
        Corners(tl, bl, br, tr, texture, color, uv);
    }

    /// <summary>An axis-aligned rectangle in a y-down frame (text, UI) through <paramref name="m"/>.</summary>
    public void Rect(in Matrix3x2 m, float x, float y, float width, float height, uint texture, Color color, Vector4 uv)
    {
        var tl = Vector2.Transform(new Vector2(x, y), m);
        var bl = Vector2.Transform(new Vector2(x, y + height), m);
        var br = Vector2.Transform(new Vector2(x + width, y + height), m);
        var tr = Vector2.Transform(new Vector2(x + width, y), m);
        Corners(tl, bl, br, tr, texture, color, uv);
    }

    /// <summary>The unit circle through <paramref name="m"/>, textured as a disc cut from the texture's square.</summary>
    /// <remarks>
    /// Drawn as quads, two fan segments each (the batch splits a quad into the triangles 0-1-2 and
    /// 0-2-3), never as triangles: the native batch forgets the bound texture whenever a shape of
    /// another draw mode starts, so a textured circle after any quad would draw white. Every
    /// segment count is even, so the fan closes exactly.
    /// </remarks>
    public void Circle(in Matrix3x2 m, uint texture, Color color)
    {
        var center = Vector2.Transform(Vector2.Zero, m);
        var ax = Vector2.TransformNormal(new Vector2(0.5f, 0f), m);
        var ay = Vector2.TransformNormal(new Vector2(0f, 0.5f), m);
        float radiusPixels = MathF.Max(ax.Length(), ay.Length());
        var unit = UnitCircle(radiusPixels, out int segments);

        Rlgl.SetTexture(texture == 0 ? WhiteTexture : texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < segments; i += 2)
        {
            Rlgl.TexCoord2f(0.5f, 0.5f);
            Rlgl.Vertex2f(center.X, center.Y);
            RimVertex(center, ax, ay, unit[i]);
            RimVertex(center, ax, ay, unit[i + 1]);
            RimVertex(center, ax, ay, unit[i + 2]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Count++;
    }

    /// <summary>Segments enough that the edge looks round at this size, from a fixed set so the tables are built once.</summary>
    public static int SegmentsFor(float radiusPixels)
    {
        int wanted = (int)(radiusPixels * 0.6f) + 8;
        foreach (int s in SegmentSteps)
        {
            if (s >= wanted)
            {
                return s;
            }
        }

        return SegmentSteps[^1];
    }

    private void Corners(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, uint texture, Color color, Vector4 uv)
    {
        Rlgl.SetTexture(texture == 0 ? WhiteTexture : texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Count++;
    }

    private static void RimVertex(Vector2 center, Vector2 ax, Vector2 ay, Vector2 unit)
    {
        Rlgl.TexCoord2f(0.5f + (0.5f * unit.X), 0.5f - (0.5f * unit.Y));
        var p = center + (ax * unit.X) + (ay * unit.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private Vector2[] UnitCircle(float radiusPixels, out int segments)
    {
        segments = SegmentsFor(radiusPixels);
        int slot = Array.IndexOf(SegmentSteps, segments);
        var table = unitCircles[slot];
        if (table is null)
        {
            table = new Vector2[segments + 1];
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                table[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }

            unitCircles[slot] = table;
        }

        return table;
    }
}
