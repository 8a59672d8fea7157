/*
 * Checks TextLayout's line breaking and its link from characters back to their runs, using made-up
 * glyph metrics instead of a loaded font. Layout fills Lines and Characters, and the tests read
 * both back from the same instance.
 */
using Brassveil.Runtime;

namespace Brassveil.Desktop.Tests;

public sealed class TextLayoutTests
{
    /// <summary>Every glyph 10 pixels wide, so widths read as character counts.</summary>
    private sealed class TenPixels : IGlyphMetrics
    {
        public float LineHeight => 20f;

        /// <summary>
        /// With a fixed advance the limits can be worked out by hand: at width 35 three characters
        /// take 30 and a fourth would need 40, so "abcdefgh" breaks after "abc".
        /// </summary>
        public float AdvanceOf(int codepoint) => 10f;
    }

    [Theory]
    [InlineData("ab cd", 45f, true, new[] { "ab", "cd" })] // breaks at the space, which is dropped
    [InlineData("ab cd", 100f, true, new[] { "ab cd" })]
    [InlineData("ab cd", 45f, false, new[] { "ab cd" })] // no wrapping: runs past the width
    [InlineData("ab\ncd", 100f, true, new[] { "ab", "cd" })]
    [InlineData("abcdefgh", 35f, true, new[] { "abc", "def", "gh" })] // a word wider than the rect breaks where it must
    [InlineData("one two three", 75f, true, new[] { "one two", "three" })]
    [InlineData("", 50f, true, new[] { "" })]
    public void LinesBreakAtSpacesAndLineFeeds(string text, float width, bool wrap, string[] expected)
    {
        var layout = new TextLayout();
        layout.Layout([new TextRun(text, false, default)], new TenPixels(), width, wrap);
        var lines = layout.Lines.Select(l => layout.Characters[l.Start..l.End].ToString()).ToArray();
        Assert.Equal(expected, lines);
        // End is exclusive and the space at a break belongs to neither line, so "ab" from "ab cd"
        // measures 20, not 30.
        Assert.All(layout.Lines, l => Assert.Equal((l.End - l.Start) * 10f, l.Width));
    }

    [Fact]
    public void EachCharacterKeepsTheRunItCameFrom()
    {
        var runs = new List<TextRun>();
        RichText.Parse("12-<color=#FF6363>9</color> •", runs);
        var layout = new TextLayout();
        layout.Layout(runs, new TenPixels(), 1000f, true);

        Assert.Equal("12-9 •", layout.Characters.ToString());
        // Indexes count laid-out characters, without the markup: the 9 is at index 3. Its
        // neighbours on both sides must come from runs without a colour, which shows that the
        // tag's colour ends with it.
        int nine = layout.Characters.IndexOf('9');
        Assert.True(runs[layout.RunOf(nine)].HasColor);
        Assert.False(runs[layout.RunOf(0)].HasColor);
        Assert.False(runs[layout.RunOf(nine + 1)].HasColor);
    }

    /// <summary>
    /// 0x2022 is the code point of the bullet used in the text above; a glyph not listed in
    /// Codepoints would not be rasterized into the atlas.
    /// </summary>
    [Fact]
    public void TheBulletIsInTheFontsGlyphSet() => Assert.Contains(0x2022, GameFont.Codepoints());
}
