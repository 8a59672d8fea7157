namespace Brassveil.Game.Profile;

/// <summary>What the player has of a skin; stored as its number in the profile file.</summary>
public enum Availability
{
    /// <summary>The player has the skin and may equip it.</summary>
    Owned = 0,

    /// <summary>On sale: the player may buy it for its cost.</summary>
    Unlocked = 1,

    /// <summary>Shown, but neither bought nor equipped.</summary>
    Locked = 2,
}
