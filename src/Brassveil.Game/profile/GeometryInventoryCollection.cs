namespace Brassveil.Game.Profile;

/// <summary>The player's skin entries, in the order they were added; entry 0 is the default skin's.</summary>
public sealed class GeometryInventoryCollection
{
    public List<GeometryInventory> geometriesInventory = [];

    /// <summary>Writes the record as the field rules do; a missing entry writes null, as the serializer does.</summary>
    internal void WriteJson(System.Text.Json.Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteStartArray(nameof(geometriesInventory));
        if (geometriesInventory is { } entries)
        {
            foreach (var entry in entries)
            {
                if (entry is null)
                {
                    writer.WriteNullValue();
                }
                else
                {
                    entry.WriteJson(writer);
                }
            }
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
