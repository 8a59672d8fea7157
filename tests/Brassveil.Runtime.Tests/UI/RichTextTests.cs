/*
 * Checks how colour tags split a string into text runs, first through RichText.Parse and then
 * through a label that parses its own text. Describe flattens each run to its text plus an
 * eight-digit colour, so a whole parse compares as one string array. The allocation test instead
 * compares references, because text without tags must come back as the same string object.
 */
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// A closing tag restores the enclosing colour, so "d" after the nested "c" is red again. When
    /// an opening tag is rejected, its closing tag stays as text too, and neighbouring literal
    /// pieces join into one run, as in "&lt;/color&gt;&lt;".
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        // Runs written as text, then "=" and the hex colour when the run has one.
        { "12-<color=#FF6363>9</color>", ["12-", "9=#FF6363FF"] },
        { "<color=#00FF0080>half</color>", ["half=#00FF0080"] },
        { "<COLOR='#0000FF'>q</Color>", ["q=#0000FFFF"] },
        { "a<color=#FF0000>b<color=#00FF00>c</color>d</color>e", ["a", "b=#FF0000FF", "c=#00FF00FF", "d=#FF0000FF", "e"] },
        { "<color=#GG0000>x</color>", ["<color=#GG0000>x</color>"] },
        { "<color=#FFF>x</color>", ["<color=#FFF>x</color>"] },
        { "<color=# FFFFF>x</color>", ["<color=# FFFFF>x</color>"] },
        { "<color=#FF0000>never closed", ["<color=#FF0000>never closed"] },
        { "stray</color> close", ["stray</color> close"] },
        { "<color=#FF0000 no end", ["<color=#FF0000 no end"] },
        { "<b>bold</b> stays", ["<b>bold</b> stays"] },
        { "<color=#FF0000>ok</color></color><", ["ok=#FF0000FF", "</color><"] },
        { "", [] },
        { "1.234 •", ["1.234 •"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ColourTagsBecomeRunsAndMalformedOnesShowAsTyped(string text, string[] expected)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, runs);

        Assert.Equal(expected, runs.Select(Describe));
    }

    [Fact]
    public void TextWithoutTagsIsOneRunOfItselfCutWithoutAllocating()
    {
        // Capacity 1 and a first parse keep list growth and one-time work out of the measured
        // stretch. The second parse must replace "warm", or Assert.Single fails.
        var runs = new List<TextRun>(1);
        RichText.Parse("warm", runs);
        const string score = "1234";

        long before = GC.GetAllocatedBytesForCurrentThread();
        RichText.Parse(score, runs);
        string plain = RichText.Strip(score);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Same(score, Assert.Single(runs).Text);
        Assert.Same(score, plain);
    }

    [Fact]
    public void LabelAlphaFadesColouredRunsAndRichTextOffShowsTags()
    {
        var o = new HeadlessHost().World.CreateObject("Score");
        var label = o.AddComponent<Text>();
        label.Color = new Color(1f, 1f, 1f, 0.5f);
        label.SetText("12-<color=#FF636380>9</color>");

        var runs = label.Runs;
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), runs[0].Resolve(label.Color));
        // Alphas multiply: 0x80 / 255 is about 0.502, times the label's 0.5 gives 0.251, which
        // rounds to 0.25.
        Assert.Equal(0.25f, runs[1].Resolve(label.Color).a, 2);
        Assert.Equal("12-9", label.PlainText);

        label.RichText = false;
        Assert.Equal(["12-<color=#FF636380>9</color>"], label.Runs.Select(Describe));

        label.RichText = true;
        label.Content = "5";
        Assert.Equal(["5"], label.Runs.Select(Describe));
    }

    private static string Describe(TextRun run)
    {
        if (!run.HasColor)
        {
            return run.Text;
        }

        var (r, g, b, a) = run.Color.ToBytes();
        return $"{run.Text}=#{r:X2}{g:X2}{b:X2}{a:X2}";
    }
}
