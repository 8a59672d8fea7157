using System.Text.Json;

namespace Brassveil.Runtime;

/// <summary>
/// The keys of an entry in scene data (an object, a component, a listener), each kept as its
/// value; a key the entry does not have reads as undefined. Looking each key up on its own walked
/// the entry once per key, for every entry of every load.
/// </summary>
internal interface IEntryKeys
{
    /// <summary>The entry's first key of no meaning, for its message.</summary>
    JsonProperty? Unknown { get; set; }

    /// <summary>Keeps the value of a key the entry knows; false for a key it does not.</summary>
    bool Take(ReadOnlySpan<byte> name, JsonElement value);
}

internal static class EntryKeys
{
    /// <summary>Reads an entry's keys in one pass over its properties, into <paramref name="keys"/> as given.</summary>
    public static T Read<T>(JsonElement entry, T keys = default)
        where T : struct, IEntryKeys
    {
        foreach (var p in entry.EnumerateObject())
        {
            if (!keys.Take(JsonNames.Utf8Name(p), p.Value))
            {
                keys.Unknown ??= p;
            }
        }

        return keys;
    }
}
