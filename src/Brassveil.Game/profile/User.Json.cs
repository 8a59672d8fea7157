using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brassveil.Game.Profile;

// The profile's save is written value by value with its own types, into a buffer kept for the run:
// the general field rules box every number and flag, and this save runs at the end of every game.
public partial class User
{
    private static readonly JsonWriterOptions SaveWriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ArrayBufferWriter<byte> saveBuffer = new(1024);
    private Utf8JsonWriter? saveWriter;

    /// <summary>
    /// The profile as user.json holds it, UTF-8: the keys, order and values the field rules write for
    /// it, null texts, arrays and records written as empty ones. Valid until the next call.
    /// </summary>
    internal ReadOnlySpan<byte> WriteJson()
    {
        saveBuffer.ResetWrittenCount();
        var w = saveWriter ??= new Utf8JsonWriter(saveBuffer, SaveWriterOptions);
        w.Reset(saveBuffer);
        w.WriteStartObject();
        w.WriteBoolean(nameof(reset), reset);
        w.WriteBoolean(nameof(muteSound), muteSound);
        w.WriteNumber(nameof(highScore), highScore);
        w.WriteNumber(nameof(totalBounceCount), totalBounceCount);
        w.WriteNumber(nameof(bounceCount), bounceCount);
        w.WriteBoolean(nameof(tutorial), tutorial);
        w.WriteBoolean(nameof(gpgConnexion), gpgConnexion);
        w.WriteBoolean(nameof(firstLaunch), firstLaunch);
        w.WriteBoolean(nameof(rate), rate);
        w.WriteStartArray(nameof(achievement));
        foreach (bool unlocked in achievement ?? [])
        {
            w.WriteBooleanValue(unlocked);
        }

        w.WriteEndArray();
        w.WriteStartArray(nameof(events));
        foreach (var e in events ?? [])
        {
            if (e is null)
            {
                w.WriteNullValue();
            }
            else
            {
                e.WriteJson(w);
            }
        }

        w.WriteEndArray();
        w.WriteString(nameof(currentGeometry), currentGeometry ?? string.Empty);
        w.WriteString(nameof(selectedGeometry), selectedGeometry ?? string.Empty);
        w.WritePropertyName(nameof(geometriesCollection));
        (geometriesCollection ?? new()).WriteJson(w);
        w.WriteEndObject();
        w.Flush();
        return saveBuffer.WrittenSpan;
    }
}
