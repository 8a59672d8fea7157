using Raylib_cs;

namespace Brassveil.Desktop;

/// <summary>
/// The game font rasterized and packed into its atlas picture, still in memory: everything the
/// native library does to load a font except the texture upload. None of it needs the window's
/// graphics context, so it can be made on any thread while the window opens.
/// </summary>
internal sealed unsafe class FontAtlasImage : IDisposable
{
    // The padding the native library puts around each glyph of a TrueType atlas it loads itself.
    public const int GlyphPadding = 4;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image atlas;

    private FontAtlasImage(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int glyphCount)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
        GlyphCount = glyphCount;
    }

    public int GlyphCount { get; }

    /// <summary>Rasterizes the font at <paramref name="pixelSize"/>. Returns null with the reason when it cannot.</summary>
    public static FontAtlasImage? Rasterize(string path, int pixelSize, int[] codepoints, out string error)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Font file '{path}' could not be read: {e.Message}";
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, pixelSize, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            error = $"Font file '{path}' could not be read";
            return null;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelSize, GlyphPadding, 0);

        // As the native loader does: each glyph's picture becomes its piece of the atlas, with alpha.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        error = string.Empty;
        return new FontAtlasImage(glyphs, recs, atlas, codepoints.Length);
    }

    /// <summary>The glyphs, each with its piece of the atlas as its picture (until <see cref="Upload"/> hands them over).</summary>
    public GlyphInfo* Glyphs => glyphs;

    /// <summary>Where each glyph sits in the atlas.</summary>
    public Rectangle* Recs => recs;

    /// <summary>
    /// Uploads the atlas (on the thread that owns the graphics context) and hands the glyphs over to
    /// the returned font, which then owns them; the atlas picture is freed. The texture's id is 0 when the upload failed.
    /// </summary>
    public Font Upload(int baseSize)
    {
        ObjectDisposedException.ThrowIf(glyphs == null, this);
        var font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };

        Raylib.UnloadImage(atlas);
        atlas = default;
        glyphs = null;
        recs = null;
        return font;
    }

    public void Dispose()
    {
        if (glyphs == null)
        {
            return;
        }

        Raylib.UnloadFontData(glyphs, GlyphCount);
        Raylib.MemFree(recs);
        Raylib.UnloadImage(atlas);
        glyphs = null;
        recs = null;
        atlas = default;
    }
}
