namespace Brassveil.Game.Profile;

/// <summary>The motif a skin's generated picture paints over its base colour.</summary>
public enum SkinPattern
{
    Solid,
    Stripes,
    Rings,
    Checker,
    Dots,
    Star,
    Gear,
    Swirl,
}
