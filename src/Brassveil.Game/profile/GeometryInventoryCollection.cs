namespace Brassveil.Game.Profile;

/// <summary>The player's skin entries, in the order they were added; entry 0 is the default skin's.</summary>
public sealed class GeometryInventoryCollection
{
    public List<GeometryInventory> geometriesInventory = [];
}
