using System.Text;

namespace Brassveil.Runtime;

/// <summary>
/// Reads colour tags in label text: <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c> and
/// <c>#RRGGBBAA</c>, optionally quoted, nested as deep as wanted. Anything that is not a
/// well-formed tag pair (an unknown tag, a bad colour, a closing tag with no opening one, an
/// opening tag never closed) shows as the plain characters it is. Parsing never throws.
/// </summary>
public static class RichText
{
    private const string CloseTag = "</color>";
    private const string OpenPrefix = "<color=";

    /// <summary>Cuts the text into coloured runs, in order, into <paramref name="runs"/> (cleared first).</summary>
    public static void Parse(string? text, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        // Without a '<' there is no tag: the whole text is one plain run, and a label that changes
        // in play (a score) is cut without allocating.
        if (!text.Contains('<'))
        {
            runs.Add(new TextRun(text, false, default));
            return;
        }

        // Pair tags first, so an opening tag without its closing one can fall back to plain text.
        var pairs = MatchTags(text);
        var colors = new Stack<Color>();
        var current = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (pairs.TryGetValue(i, out var tag))
            {
                Flush(current, colors, runs);
                if (tag.IsOpen)
                {
                    colors.Push(tag.Color);
                }
                else
                {
                    colors.Pop();
                }

                i += tag.Length;
                continue;
            }

            current.Append(text[i]);
            i++;
        }

        Flush(current, colors, runs);
    }

    /// <summary>The text as shown, tags removed.</summary>
    public static string Strip(string? text)
    {
        if (text is not null && !text.Contains('<'))
        {
            return text;
        }

        var runs = new List<TextRun>();
        Parse(text, runs);
        var sb = new StringBuilder();
        foreach (var run in runs)
        {
            sb.Append(run.Text);
        }

        return sb.ToString();
    }

    private static void Flush(StringBuilder current, Stack<Color> colors, List<TextRun> runs)
    {
        if (current.Length == 0)
        {
            return;
        }

        runs.Add(colors.Count == 0 ? new TextRun(current.ToString(), false, default) : new TextRun(current.ToString(), true, colors.Peek()));
        current.Clear();
    }

    /// <summary>Positions of the tags that pair up: each opening tag with the next closing tag at its depth.</summary>
    private static Dictionary<int, Tag> MatchTags(string text)
    {
        var result = new Dictionary<int, Tag>();
        var open = new Stack<(int Index, Tag Tag)>();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }

            if (StartsWithIgnoreCase(text, i, CloseTag))
            {
                if (open.Count > 0)
                {
                    var (index, tag) = open.Pop();
                    result[index] = tag;
                    result[i] = new Tag(false, CloseTag.Length, default);
                }

                i += CloseTag.Length;
                continue;
            }

            if (TryReadOpen(text, i, out var opening))
            {
                open.Push((i, opening));
                i += opening.Length;
                continue;
            }

            i++;
        }

        return result;
    }

    private static bool TryReadOpen(string text, int start, out Tag tag)
    {
        tag = default;
        if (!StartsWithIgnoreCase(text, start, OpenPrefix))
        {
            return false;
        }

        int end = text.IndexOf('>', start + OpenPrefix.Length);
        if (end < 0)
        {
            return false;
        }

        var value = text.AsSpan(start + OpenPrefix.Length, end - start - OpenPrefix.Length).Trim();
        if (value.Length >= 2 && value[0] == value[^1] && (value[0] == '"' || value[0] == '\''))
        {
            value = value[1..^1];
        }

        if (value.Length is not (7 or 9) || value[0] != '#' || !IsHex(value[1..]) || !Color.TryParseHex(value, out var color))
        {
            return false;
        }

        tag = new Tag(true, end - start + 1, color);
        return true;
    }

    private static bool IsHex(ReadOnlySpan<char> digits)
    {
        foreach (char c in digits)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    private static bool StartsWithIgnoreCase(string text, int start, string prefix) =>
        text.Length - start >= prefix.Length && text.AsSpan(start, prefix.Length).Equals(prefix, StringComparison.OrdinalIgnoreCase);

    private readonly record struct Tag(bool IsOpen, int Length, Color Color);
}
