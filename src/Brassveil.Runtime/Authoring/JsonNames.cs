using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Brassveil.Runtime;

/// <summary>
/// Looks a JSON property's name up without making a string of it. Every load builds its scene from
/// the same kept data, and reading each key as a new string was a large share of what a load
/// allocated and its collection then had to walk.
/// </summary>
internal static class JsonNames
{
    // Longer names, and names written with escapes, take the path that makes a string.
    private const int MaxPlainName = 128;

    public static HashSet<string>.AlternateLookup<ReadOnlySpan<char>> Set(params string[] names) =>
        new HashSet<string>(names, StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();

    public static bool TryGetValue<T>(this Dictionary<string, T>.AlternateLookup<ReadOnlySpan<char>> lookup, JsonProperty property, out T value)
    {
        Span<char> buffer = stackalloc char[MaxPlainName];
        return Plain(property, buffer, out var name)
            ? lookup.TryGetValue(name, out value!)
            : lookup.Dictionary.TryGetValue(property.Name, out value!);
    }

    public static bool Contains(this HashSet<string>.AlternateLookup<ReadOnlySpan<char>> lookup, JsonProperty property)
    {
        Span<char> buffer = stackalloc char[MaxPlainName];
        return Plain(property, buffer, out var name) ? lookup.Contains(name) : lookup.Set.Contains(property.Name);
    }

    /// <summary>The property's name as UTF-8, read in place unless it is written with escapes.</summary>
    public static ReadOnlySpan<byte> Utf8Name(JsonProperty property)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(property);
        return raw.Contains((byte)'\\') ? Encoding.UTF8.GetBytes(property.Name) : raw;
    }

    private static bool Plain(JsonProperty property, Span<char> buffer, out ReadOnlySpan<char> name)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(property);
        if (raw.Length > buffer.Length || raw.Contains((byte)'\\'))
        {
            name = default;
            return false;
        }

        name = buffer[..Encoding.UTF8.GetChars(raw, buffer)];
        return true;
    }
}
