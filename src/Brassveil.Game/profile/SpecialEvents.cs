using Brassveil.Runtime;

namespace Brassveil.Game.Profile;

/// <summary>A named one-shot event of the profile; the names are authored with the profile.</summary>
public sealed class SpecialEvents
{
    [Setting]
    private string name = string.Empty;

    [Setting]
    private bool happened;

    public SpecialEvents()
    {
    }

    public SpecialEvents(string name, bool happened = false)
    {
        this.name = name;
        this.happened = happened;
    }

    public string Name => name;

    public bool Happened
    {
        get => happened;
        set => happened = value;
    }

    /// <summary>Writes the record as the field rules do: its keys in declaration order.</summary>
    internal void WriteJson(System.Text.Json.Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString(nameof(name), name ?? string.Empty);
        writer.WriteBoolean(nameof(happened), happened);
        writer.WriteEndObject();
    }
}
