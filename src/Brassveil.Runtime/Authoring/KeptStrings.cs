using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Brassveil.Runtime;

/// <summary>
/// One string for each text that scene data gives its objects (names, tags, string settings), kept
/// for the run. Every load builds its scene from the same kept data, so a name or a label's text
/// read anew each time was garbage to make, and, living on in the new scene, work for the
/// collection after the load.
/// </summary>
internal sealed class KeptStrings
{
    // Longer texts, and texts written with escapes, are read as new strings.
    private const int MaxPlain = 256;

    // Scene data holds a few hundred distinct texts; a bound keeps a run that writes endless new ones from growing the set.
    private const int MaxKept = 16_384;

    private readonly HashSet<string> kept = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> lookup;

    public KeptStrings() => lookup = kept.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The text of a JSON string, the same instance every time it is read.</summary>
    public string Of(JsonElement value)
    {
        var raw = JsonMarshal.GetRawUtf8Value(value);

        // The raw value keeps its quotes.
        if (raw.Length < 2 || raw.Length - 2 > MaxPlain || raw.Contains((byte)'\\'))
        {
            return value.GetString()!;
        }

        return Of(raw[1..^1]);
    }

    /// <summary>The text of the string the reader stands on, the same instance every time it is read.</summary>
    public string Of(ref Utf8JsonReader reader) =>
        reader.ValueIsEscaped || reader.HasValueSequence || reader.ValueSpan.Length > MaxPlain ? reader.GetString()! : Of(reader.ValueSpan);

    private string Of(ReadOnlySpan<byte> utf8)
    {
        Span<char> buffer = stackalloc char[MaxPlain];
        var text = buffer[..Encoding.UTF8.GetChars(utf8, buffer)];

        // Scenes are built on the frame thread and, at start-up, on the worker that prepares the content.
        lock (kept)
        {
            if (lookup.TryGetValue(text, out var existing))
            {
                return existing;
            }

            string made = text.ToString();
            if (kept.Count < MaxKept)
            {
                kept.Add(made);
            }

            return made;
        }
    }
}
