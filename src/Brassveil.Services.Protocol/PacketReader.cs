using LiteNetLib.Utils;

namespace Brassveil.Services.Protocol;

/// <summary>
/// Reads the fields of a packet from the other end, which is outside input: every read checks that
/// the bytes are there and every text its length and characters. A failed read throws
/// <see cref="MalformedPacketException"/>, and the caller drops the peer that sent it.
/// </summary>
public readonly struct PacketReader(NetDataReader reader)
{
    private static readonly System.Text.Encoding Strict = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true);

    public bool AtEnd => reader.EndOfData;

    public byte Byte() => reader.TryGetByte(out byte value) ? value : throw Malformed("a byte");

    public bool Bool() => Byte() switch
    {
        0 => false,
        1 => true,
        _ => throw Malformed("a flag"),
    };

    public int Int() => reader.TryGetInt(out int value) ? value : throw Malformed("an integer");

    public long Long() => reader.TryGetLong(out long value) ? value : throw Malformed("a long integer");

    public float Float() => reader.TryGetFloat(out float value) && float.IsFinite(value) ? value : throw Malformed("a number");

    public double Double() => reader.TryGetDouble(out double value) && double.IsFinite(value) ? value : throw Malformed("a number");

    /// <summary>A text of at most <paramref name="maxLength"/> printable ASCII characters.</summary>
    public string Text(int maxLength)
    {
        int length = Byte();
        if (length > maxLength || reader.AvailableBytes < length)
        {
            throw Malformed("a text");
        }

        var bytes = reader.GetBytesSegment(length);
        if (!Limits.IsPrintableAscii(bytes))
        {
            throw Malformed("printable text");
        }

        return System.Text.Encoding.ASCII.GetString(bytes);
    }

    /// <summary>A display name, in UTF-8, checked against the name rule.</summary>
    public string Name()
    {
        int length = Byte();
        if (length > Limits.MaxNameBytes || reader.AvailableBytes < length)
        {
            throw Malformed("a name");
        }

        string name;
        try
        {
            name = Strict.GetString(reader.GetBytesSegment(length));
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw Malformed("a name in UTF-8");
        }

        return Limits.IsValidName(name) ? name : throw Malformed("a valid name");
    }

    /// <summary>A text for a person to read (an error, a reason), in UTF-8 and without control characters.</summary>
    public string Notice()
    {
        int length = Byte();
        if (reader.AvailableBytes < length)
        {
            throw Malformed("a notice");
        }

        string text;
        try
        {
            text = Strict.GetString(reader.GetBytesSegment(length));
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw Malformed("a notice in UTF-8");
        }

        return text.Any(char.IsControl) ? throw Malformed("a notice without control characters") : text;
    }

    /// <summary>The rest of the packet, for a match message; valid until the packet is recycled.</summary>
    public ReadOnlySpan<byte> Rest() => reader.GetRemainingBytesSpan();

    /// <summary>Called once every field is read: trailing bytes mean the peer does not speak this protocol.</summary>
    public void End()
    {
        if (!reader.EndOfData)
        {
            throw Malformed("the end of the packet");
        }
    }

    private static MalformedPacketException Malformed(string expected) => new($"expected {expected}");
}

/// <summary>A packet that does not read as the protocol says.</summary>
public sealed class MalformedPacketException(string message) : Exception(message);
