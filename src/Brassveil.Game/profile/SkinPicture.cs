using Brassveil.Runtime;

namespace Brassveil.Game.Profile;

/// <summary>
/// A skin's picture as data: the art is generated from it (<see cref="SkinArt"/>) and registered
/// in the world's resources under <see cref="texture"/>, which the ball's material and the icons
/// then name. Colours are "#RRGGBB" and the pattern is a <see cref="SkinPattern"/> name, so the
/// catalogue reads the same with or without the scene data converters.
/// </summary>
public sealed class SkinPicture
{
    /// <summary>Resource name of the generated texture and of its sprite.</summary>
    public string texture = string.Empty;

    public string pattern = nameof(SkinPattern.Solid);

    public string baseColor = "#FFFFFF";

    public string accentColor = "#000000";

    /// <summary>How many stripes, rings, squares per side, dots, points, teeth or arms the motif has.</summary>
    public int count = 1;

    /// <summary>The motif; an unknown name paints the base colour alone.</summary>
    public SkinPattern Pattern => Enum.TryParse<SkinPattern>(pattern, ignoreCase: false, out var p) && Enum.IsDefined(p) ? p : SkinPattern.Solid;

    /// <summary>The base colour; white when the text is not a colour.</summary>
    public Color BaseColor => Color.TryParseHex(baseColor ?? string.Empty, out var c) ? c : Color.White;

    /// <summary>The motif's colour; black when the text is not a colour.</summary>
    public Color AccentColor => Color.TryParseHex(accentColor ?? string.Empty, out var c) ? c : Color.Black;
}
