namespace Brassveil.Runtime;

/// <summary>
/// A text label drawn in its rect. With rich text on, colour tags
/// (<c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c>) colour parts of it; <see cref="Runs"/> holds the
/// text cut into coloured runs, parsed again only when the text changes. The font is a name in
/// the host's fonts (empty for the game's default font); sizes are in canvas units.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextRun> runs = [];

    [Setting]
    private string text = string.Empty;

    [Setting]
    private string font = string.Empty;

    [Setting]
    private float fontSize = 48f;

    [Setting]
    private TextAnchor alignment = TextAnchor.MiddleCenter;

    [Setting]
    private bool richText = true;

    [Setting]
    private bool wrap = true;

    private string? parsedText;
    private bool parsedRich;

    // Characters set by SetText(span) that the content string does not hold yet: a label that counts
    // up in play keeps its characters here and becomes a string only when something reads it.
    private char[]? written;
    private int writtenLength;
    private bool contentStale;

    /// <summary>The text as set, tags included.</summary>
    public string Content
    {
        get
        {
            if (contentStale)
            {
                text = new string(written!, 0, writtenLength);
                contentStale = false;
            }

            return text;
        }

        set
        {
            text = value ?? string.Empty;
            contentStale = false;
        }
    }

    public string Font
    {
        get => font;
        set => font = value ?? string.Empty;
    }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = value;
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>Whether colour tags colour the text; off, they show as typed.</summary>
    public bool RichText
    {
        get => richText;
        set => richText = value;
    }

    /// <summary>Whether long lines break at spaces to fit the rect's width; off, they run past it.</summary>
    public bool Wrap
    {
        get => wrap;
        set => wrap = value;
    }

    /// <summary>The text cut into runs of one colour, in order.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (!ReferenceEquals(parsedText, Content) || parsedRich != richText)
            {
                Reparse();
            }

            return runs;
        }
    }

    /// <summary>The text as shown, tags removed.</summary>
    public string PlainText => richText ? Brassveil.Runtime.RichText.Strip(Content) : Content;

    public void SetText(string value) => Content = value;

    /// <summary>
    /// Sets the text from characters formatted in place (a number): they are kept in the label's own
    /// buffer, and make a string only when <see cref="Content"/> or the runs are read.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (written is null || written.Length < value.Length)
        {
            // Room to grow: a count that gains a digit does not make a new buffer each time.
            written = new char[Math.Max(value.Length * 2, 16)];
        }

        value.CopyTo(written);
        writtenLength = value.Length;
        contentStale = true;
    }

    private void Reparse()
    {
        string content = Content;
        if (richText)
        {
            Brassveil.Runtime.RichText.Parse(content, runs);
        }
        else
        {
            runs.Clear();
            if (content.Length > 0)
            {
                runs.Add(new TextRun(content, false, default));
            }
        }

        parsedText = content;
        parsedRich = richText;
    }
}
