namespace Brassveil.Desktop;

/// <summary>How wide glyphs are, in the font's atlas pixels; a line is <see cref="LineHeight"/> of them high.</summary>
internal interface IGlyphMetrics
{
    float LineHeight { get; }

    float AdvanceOf(int codepoint);
}
