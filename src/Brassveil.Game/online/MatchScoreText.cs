using System.Globalization;

namespace Brassveil.Game.Online;

/// <summary>
/// The score text of a match: the local score, a hyphen, and the opponent's score in the
/// opponent's colour, as 12-&lt;color=#FF6363&gt;9&lt;/color&gt;. Written into a buffer, since it
/// changes with every score of a match.
/// </summary>
public static class MatchScoreText
{
    private const string Opening = "-<color=#FF6363>";
    private const string Closing = "</color>";

    // An int is at most 11 characters, its sign included.
    public static readonly int MaxLength = 11 + Opening.Length + 11 + Closing.Length;

    /// <summary>Writes the text into <paramref name="into"/> (at least <see cref="MaxLength"/> long) and returns its length.</summary>
    public static int Write(int local, int opponent, Span<char> into)
    {
        local.TryFormat(into, out int at, default, CultureInfo.InvariantCulture);
        Opening.CopyTo(into[at..]);
        at += Opening.Length;
        opponent.TryFormat(into[at..], out int written, default, CultureInfo.InvariantCulture);
        at += written;
        Closing.CopyTo(into[at..]);
        return at + Closing.Length;
    }
}
