using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>Sets the alpha of one UI graphic's colour, keeping its red, green and blue.</summary>
public sealed class AlphaUIModifier : Component
{
    public Graphic? label;

    /// <summary>The alpha an author sees on the label while editing; run time changes only come through <see cref="Alpha"/>.</summary>
    [Setting]
    private float alpha = 1f;

    public float AuthoredAlpha => alpha;

    /// <summary>What an editing tool calls after the scene data changed, so the label shows the authored alpha.</summary>
    public void ApplyAuthoredAlpha() => Alpha(alpha);

    public void Alpha(float a)
    {
        if (label is not null)
        {
            label.Alpha = a;
        }
    }
}
