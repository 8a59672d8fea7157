using Raylib_cs;

namespace Brassveil.Desktop;

/// <summary>
/// The game's TrueType font, rasterized once into an atlas with every glyph the game shows.
/// Text is laid out glyph by glyph from the atlas, so drawing a label allocates nothing.
/// </summary>
internal sealed unsafe class GameFont : IGlyphMetrics, IDisposable
{
    /// <summary>Pixel height the atlas is rasterized at; text is scaled from it, mipmaps keep small sizes smooth.</summary>
    public const int BaseSize = 64;

    public const string FileName = "DejaVuSans.ttf";

    private readonly Dictionary<int, int> glyphIndices = [];

    // Atlas indices of the first 256 codepoints, where nearly all text lives: every glyph drawn or
    // measured looks its codepoint up, and an array read is cheaper than a dictionary's.
    private readonly int[] latinIndices = new int[256];
    private readonly int fallbackIndex;
    private Font font;

    private GameFont(Font font)
    {
        this.font = font;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            glyphIndices[font.Glyphs[i].Value] = i;
        }

        fallbackIndex = glyphIndices.GetValueOrDefault('?', 0);
        for (int cp = 0; cp < latinIndices.Length; cp++)
        {
            latinIndices[cp] = glyphIndices.GetValueOrDefault(cp, fallbackIndex);
        }
    }

    public Texture2D Texture => font.Texture;

    /// <summary>The native font, for code that draws through the native library's own text calls (the render benchmark).</summary>
    public Font Native => font;

    public int GlyphCount => font.GlyphCount;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Fonts", FileName);

    /// <summary>
    /// Printable ASCII and Latin-1, the bullet of the bounce counter (U+2022), and the typographic
    /// marks texts tend to pick up (dashes, quotes, ellipsis, arrows).
    /// </summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(256);
        for (int c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }

        for (int c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2022, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x21C5, 0x25F7, 0x2605, 0x2606, 0x2713, 0x2715]);
        return [.. list];
    }

    /// <summary>Loads the font (needs an open window for the atlas texture). Returns null with the reason when it cannot.</summary>
    public static GameFont? Load(string path, out string error)
    {
        using var atlas = Rasterize(path, out error);
        return atlas is null ? null : Upload(atlas, path, out error);
    }

    /// <summary>The font's atlas made in memory, on any thread; <see cref="Upload"/> then makes it a font on the window's.</summary>
    public static FontAtlasImage? Rasterize(string path, out string error)
    {
        if (!File.Exists(path))
        {
            error = $"Font file '{path}' is missing";
            return null;
        }

        return FontAtlasImage.Rasterize(path, BaseSize, Codepoints(), out error);
    }

    /// <summary>Uploads an atlas made by <see cref="Rasterize"/> (needs the open window). Returns null with the reason when it cannot.</summary>
    public static GameFont? Upload(FontAtlasImage atlas, string path, out string error)
    {
        var font = atlas.Upload(BaseSize);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            error = $"Font file '{path}' could not be read";
            return null;
        }

        // Bilinear without mipmaps: text is drawn at most a few times smaller than the atlas, and
        // building the mipmap chain of the 1024x1024 atlas took 150 ms of start-up under software GL.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        error = string.Empty;
        return new GameFont(font);
    }

    public float LineHeight => BaseSize;

    public float AdvanceOf(int codepoint) => Advance(IndexOf(codepoint));

    public bool HasGlyph(int codepoint) => glyphIndices.ContainsKey(codepoint);

    /// <summary>Atlas index of a codepoint; a glyph the atlas lacks shows as "?".</summary>
    public int IndexOf(int codepoint) =>
        (uint)codepoint < (uint)latinIndices.Length ? latinIndices[codepoint]
        : glyphIndices.TryGetValue(codepoint, out int i) ? i : fallbackIndex;

    /// <summary>Horizontal advance in atlas pixels.</summary>
    public float Advance(int index)
    {
        var g = font.Glyphs[index];
        return g.AdvanceX == 0 ? font.Recs[index].Width : g.AdvanceX;
    }

    public GlyphInfo Glyph(int index) => font.Glyphs[index];

    public Rectangle Rect(int index) => font.Recs[index];

    public int Padding => font.GlyphPadding;

    /// <summary>Width of one line in atlas pixels (stops at a line break).</summary>
    public float MeasureLine(ReadOnlySpan<char> text)
    {
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                break;
            }

            width += Advance(IndexOf(cp));
        }

        return width;
    }

    /// <summary>The codepoint at <paramref name="i"/>, joining a surrogate pair (and moving past its second half).</summary>
    public static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }

        return c;
    }

    public void Dispose()
    {
        if (font.Texture.Id != 0)
        {
            Raylib.UnloadFont(font);
            font = default;
        }
    }
}
