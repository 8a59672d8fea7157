using Brassveil.Runtime;

namespace Brassveil.Game.Profile;

/// <summary>What the player has of one catalogue skin.</summary>
public sealed class GeometryInventory
{
    [Setting]
    private string name = string.Empty;

    [Setting]
    private Availability availability;

    public GeometryInventory()
    {
    }

    public GeometryInventory(string name, Availability availability)
    {
        this.name = name;
        this.availability = availability;
    }

    public string Name
    {
        get => name;
        set => name = value;
    }

    public Availability Availability
    {
        get => availability;
        set => availability = value;
    }
}
