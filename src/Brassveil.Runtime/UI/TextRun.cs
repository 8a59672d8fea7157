namespace Brassveil.Runtime;

/// <summary>A stretch of a label's text drawn in one colour; without a colour of its own it takes the label's.</summary>
public readonly record struct TextRun(string Text, bool HasColor, Color Color)
{
    /// <summary>The colour to draw with: the run's own (its alpha times the label's) or the label's. Pass the label's <see cref="Graphic.DrawColor"/> so canvas groups fade the run too.</summary>
    public Color Resolve(Color labelColor)
    {
        if (!HasColor)
        {
            return labelColor;
        }

        var c = Color;
        c.a *= labelColor.a;
        return c;
    }
}
