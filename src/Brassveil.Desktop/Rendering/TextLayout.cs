using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>
/// Lays a UI label's coloured runs out in lines: hard breaks at line feeds, and, when wrapping,
/// soft breaks at the last space that keeps a line within the width (a word longer than the
/// width breaks where it must). Buffers are kept between labels and frames, so layout allocates
/// nothing once they have grown to the longest label.
/// </summary>
internal sealed class TextLayout
{
    private char[] chars = new char[256];
    private int[] runOf = new int[256];
    private readonly List<Line> lines = [];

    /// <summary>One laid-out line: characters [Start, End) of <see cref="Characters"/>, Width atlas pixels wide.</summary>
    public readonly record struct Line(int Start, int End, float Width);

    public int Length { get; private set; }

    public ReadOnlySpan<char> Characters => chars.AsSpan(0, Length);

    public IReadOnlyList<Line> Lines => lines;

    /// <summary>Which run (and so which colour) the character at <paramref name="index"/> came from.</summary>
    public int RunOf(int index) => runOf[index];

    /// <summary>Lays the runs out; <paramref name="maxWidth"/> (atlas pixels) applies only when <paramref name="wrap"/> is set.</summary>
    public void Layout(IReadOnlyList<TextRun> runs, IGlyphMetrics metrics, float maxWidth, bool wrap)
    {
        Flatten(runs);
        lines.Clear();
        var text = Characters;
        int start = 0;
        while (start <= text.Length)
        {
            float width = 0f;
            int breakAt = -1;
            float widthAtBreak = 0f;
            int i = start;
            int end = -1;
            int next = -1;
            while (i < text.Length)
            {
                char c = text[i];
                if (c == '\n')
                {
                    end = i;
                    next = i + 1;
                    break;
                }

                int at = i;
                int cp = GameFont.NextCodepoint(text, ref i);
                float advance = metrics.AdvanceOf(cp);
                if (wrap && width > 0f && width + advance > maxWidth && cp != ' ')
                {
                    if (breakAt >= 0)
                    {
                        end = breakAt;
                        width = widthAtBreak;
                        next = breakAt + 1;
                    }
                    else
                    {
                        end = at;
                        next = at;
                    }

                    break;
                }

                if (cp == ' ')
                {
                    breakAt = at;
                    widthAtBreak = width;
                }

                width += advance;
                i++;
            }

            if (end < 0)
            {
                lines.Add(new Line(start, text.Length, width));
                break;
            }

            lines.Add(new Line(start, end, width));
            start = next;
        }
    }

    private void Flatten(IReadOnlyList<TextRun> runs)
    {
        int total = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            total += runs[r].Text.Length;
        }

        if (chars.Length < total)
        {
            int size = Math.Max(total, chars.Length * 2);
            chars = new char[size];
            runOf = new int[size];
        }

        int at = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var t = runs[r].Text;
            t.CopyTo(0, chars, at, t.Length);
            Array.Fill(runOf, r, at, t.Length);
            at += t.Length;
        }

        Length = total;
    }
}
