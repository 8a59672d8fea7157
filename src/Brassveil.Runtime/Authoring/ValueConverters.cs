/*
 * Converts vectors, rotations and colours between scene JSON and runtime values. The vector and
 * rotation converters each hand NumberArray a stack buffer whose length is the exact count of
 * numbers they accept, then build their value from it; rotations also pass through Euler in both
 * directions. Colours are strings and are parsed separately. Text of the wrong shape ends in a
 * JsonException that names the expected form.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brassveil.Runtime;

/// <summary>[x, y] in scene data.</summary>
internal sealed class Vector2ArrayConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[2];
        NumberArray.Read(ref reader, v, "[x, y]");
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
        NumberArray.Write(writer, [value.X, value.Y]);
}

/// <summary>[x, y, z] in scene data.</summary>
internal sealed class Vector3ArrayConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[3];
        NumberArray.Read(ref reader, v, "[x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        NumberArray.Write(writer, [value.X, value.Y, value.Z]);
}

/// <summary>A rotation written as Euler degrees [x, y, z], applied about z, then x, then y.</summary>
internal sealed class QuaternionEulerConverter : JsonConverter<Quaternion>
{
    public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[3];
        NumberArray.Read(ref reader, v, "Euler degrees [x, y, z]");
        return Euler.ToQuaternion(new Vector3(v[0], v[1], v[2]));
    }

    public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
    {
        // The angles come back wrapped into [0, 360), so a yaw read as -90 is written as about
        // 270. Near a pitch of 90 or 270 the roll is folded into yaw: the numbers may change while
        // the rotation stays the same.
        var e = Euler.FromQuaternion(value);
        NumberArray.Write(writer, [e.X, e.Y, e.Z]);
    }
}

/// <summary>"#RRGGBB" or "#RRGGBBAA" in scene data.</summary>
internal sealed class ColorHexConverter : JsonConverter<Color>
{
    // "#RRGGBBAA"; a longer text is read the general way, to be refused there.
    private const int LongestPlain = 9;

    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            // Read in place: a scene has many colours and reads them again at every load.
            Span<char> buffer = stackalloc char[LongestPlain];
            // ValueSpan holds UTF-8 bytes, and no byte yields more than one char, so nine bytes
            // fit the buffer. A value split over several segments leaves ValueSpan empty, so the
            // length test alone would let it through.
            ReadOnlySpan<char> written = !reader.ValueIsEscaped && !reader.HasValueSequence && reader.ValueSpan.Length <= LongestPlain
                ? buffer[..reader.CopyString(buffer)]
                : reader.GetString();
            if (written.StartsWith('#') && Color.TryParseHex(written, out var color))
            {
                return color;
            }
        }

        throw new JsonException("a colour is written \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        // Alpha is written only when it is not 255, always as two digits: 5 becomes "05".
        var (_, _, _, a) = value.ToBytes();
        writer.WriteStringValue(a == 255 ? value.ToHex() : $"{value.ToHex()}{a:X2}");
    }
}

internal static class NumberArray
{
    /// <summary>
    /// Marking the span scoped lets callers pass stack memory beside a ref reader.
    /// </summary>
    public static void Read(ref Utf8JsonReader reader, scoped Span<float> into, string shape)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"expected {shape}");
        }

        int n = 0;
        // Stops on the closing bracket and does not read past it, as the serializer expects of a
        // converter.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The count is tested before storing: with room for two, the third number of [1, 2, 3]
            // is refused here instead of overrunning the span.
            if (reader.TokenType != JsonTokenType.Number || n == into.Length)
            {
                throw new JsonException($"expected {shape}");
            }

            into[n++] = reader.GetSingle();
        }

        // Catches arrays that are too short, such as [1, 2] where three are needed.
        if (n != into.Length)
        {
            throw new JsonException($"expected {shape}");
        }
    }

    public static void Write(Utf8JsonWriter writer, ReadOnlySpan<float> values)
    {
        writer.WriteStartArray();
        foreach (var v in values)
        {
            // The writer throws on NaN and infinity, which JSON numbers cannot express.
            writer.WriteNumberValue(v);
        }

        writer.WriteEndArray();
    }
}
