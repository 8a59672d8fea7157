using Raylib_cs;

namespace Brassveil.Desktop.Tests;

/// <summary>
/// The atlas made apart from the window is the one the native library's own font loader makes:
/// same glyphs, metrics, places in the atlas and pixels. Without a window the native loader uploads
/// nothing, but it still leaves each glyph's piece of its atlas in the glyph's picture.
/// </summary>
public sealed unsafe class FontAtlasImageTests
{
    [Fact]
    public void TheAtlasMatchesTheNativeLoadersGlyphForGlyph()
    {
        var codepoints = GameFont.Codepoints();
        var native = Raylib.LoadFontEx(GameFont.DefaultPath, GameFont.BaseSize, codepoints, codepoints.Length);
        using var atlas = GameFont.Rasterize(GameFont.DefaultPath, out string error);
        Assert.True(atlas is not null, error);
        try
        {
            Assert.Equal(0u, native.Texture.Id);
            Assert.Equal((native.GlyphCount, native.GlyphPadding), (atlas.GlyphCount, FontAtlasImage.GlyphPadding));
            for (int i = 0; i < native.GlyphCount; i++)
            {
                GlyphInfo n = native.Glyphs[i], o = atlas.Glyphs[i];
                Assert.Equal((n.Value, n.OffsetX, n.OffsetY, n.AdvanceX), (o.Value, o.OffsetX, o.OffsetY, o.AdvanceX));
                Assert.Equal(native.Recs[i], atlas.Recs[i]);
                Assert.Equal((n.Image.Width, n.Image.Height, n.Image.Format), (o.Image.Width, o.Image.Height, o.Image.Format));
                int bytes = Raylib.GetPixelDataSize(n.Image.Width, n.Image.Height, n.Image.Format);
                Assert.True(new ReadOnlySpan<byte>(n.Image.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(o.Image.Data, bytes)), $"glyph {n.Value} differs");
            }
        }
        finally
        {
            Raylib.UnloadFontData(native.Glyphs, native.GlyphCount);
            Raylib.MemFree(native.Recs);
        }
    }

    [Fact]
    public void AMissingOrUnreadableFileIsARefusalWithItsReason()
    {
        using var temp = new TempFolder();
        Assert.Null(GameFont.Rasterize(temp.File("none.ttf"), out string missing));
        Assert.Contains("is missing", missing, StringComparison.Ordinal);

        File.WriteAllBytes(temp.File("bad.ttf"), new byte[4096]);
        Assert.Null(GameFont.Rasterize(temp.File("bad.ttf"), out string unreadable));
        Assert.Contains("could not be read", unreadable, StringComparison.Ordinal);
    }
}
