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

    /// <summary>Writes the record as the field rules do: its keys in declaration order, the availability as a number.</summary>
    internal void WriteJson(System.Text.Json.Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString(nameof(name), name ?? string.Empty);
        writer.WriteNumber(nameof(availability), (int)availability);
        writer.WriteEndObject();
    }
}
