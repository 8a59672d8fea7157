using System.Text;
using LiteNetLib.Utils;

namespace Brassveil.Services.Protocol;

/// <summary>Writes packets in the form <see cref="PacketReader"/> reads; texts are one length byte and ASCII.</summary>
public static class PacketWriter
{
    public static NetDataWriter Start(NetDataWriter writer, byte kind)
    {
        writer.Reset();
        writer.Put(kind);
        return writer;
    }

    public static NetDataWriter Start(NetDataWriter writer, ClientKind kind) => Start(writer, (byte)kind);

    public static NetDataWriter Start(NetDataWriter writer, ServerKind kind) => Start(writer, (byte)kind);

    /// <summary>Writes a text; the caller has checked it against the limits, so a longer one is a bug here.</summary>
    public static NetDataWriter PutText(this NetDataWriter writer, string text)
    {
        if (text.Length > byte.MaxValue || !Limits.IsPrintableAscii(text))
        {
            throw new ArgumentException("Texts on the wire are printable ASCII of at most 255 characters.", nameof(text));
        }

        writer.Put((byte)text.Length);
        writer.Put(Encoding.ASCII.GetBytes(text));
        return writer;
    }

    /// <summary>Writes a display name, which may hold letters outside ASCII, as one length byte and UTF-8.</summary>
    public static NetDataWriter PutName(this NetDataWriter writer, string name)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(name);
        if (bytes.Length > Limits.MaxNameBytes)
        {
            throw new ArgumentException("The name is longer than a name may be.", nameof(name));
        }

        writer.Put((byte)bytes.Length);
        writer.Put(bytes);
        return writer;
    }

    /// <summary>Writes a text for a person to read, cut to what one length byte holds and cleaned of control characters.</summary>
    public static NetDataWriter PutNotice(this NetDataWriter writer, string text)
    {
        var builder = new StringBuilder(text.Length);
        int bytes = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var kept = Rune.IsControl(rune) ? new Rune(' ') : rune;
            if (bytes + kept.Utf8SequenceLength > byte.MaxValue)
            {
                break;
            }

            bytes += kept.Utf8SequenceLength;
            builder.Append(kept.ToString());
        }

        byte[] encoded = Encoding.UTF8.GetBytes(builder.ToString());
        writer.Put((byte)encoded.Length);
        writer.Put(encoded);
        return writer;
    }

    public static NetDataWriter PutByte(this NetDataWriter writer, byte value)
    {
        writer.Put(value);
        return writer;
    }

    public static NetDataWriter PutInt(this NetDataWriter writer, int value)
    {
        writer.Put(value);
        return writer;
    }

    public static NetDataWriter PutLong(this NetDataWriter writer, long value)
    {
        writer.Put(value);
        return writer;
    }

    public static NetDataWriter PutFloat(this NetDataWriter writer, float value)
    {
        writer.Put(value);
        return writer;
    }

    public static NetDataWriter PutDouble(this NetDataWriter writer, double value)
    {
        writer.Put(value);
        return writer;
    }

    public static NetDataWriter PutFlag(this NetDataWriter writer, bool value)
    {
        writer.Put(value ? (byte)1 : (byte)0);
        return writer;
    }

    /// <summary>Cuts a text to what fits and replaces anything but printable ASCII, for texts made of outside input (error texts).</summary>
    public static string Printable(string text, int maxLength)
    {
        var builder = new StringBuilder(Math.Min(text.Length, maxLength));
        foreach (char c in text)
        {
            if (builder.Length == maxLength)
            {
                break;
            }

            builder.Append(c is >= ' ' and <= '~' ? c : '?');
        }

        return builder.ToString();
    }
}
