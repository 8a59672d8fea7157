using System.Globalization;
using System.Text;

namespace Brassveil.Game.Online;

/// <summary>
/// Writes one match message at a time into bytes it keeps and reuses, so a match sends without
/// building strings. The text is the one <see cref="MatchMessage"/> describes: the kind's number,
/// then ":" and each value in the invariant form.
/// </summary>
public sealed class MatchMessageBuffer
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    // Room for the longest value texts: the budget a peer accepts is smaller than this.
    private readonly byte[] bytes = new byte[MatchMessage.MaxBytes * 2];
    private int length;

    /// <summary>The message written since the last <see cref="Begin"/>.</summary>
    public ReadOnlySpan<byte> Written => bytes.AsSpan(0, length);

    /// <summary>The kind given to the last <see cref="Begin"/>.</summary>
    public DataStreamType Kind { get; private set; }

    public MatchMessageBuffer Begin(DataStreamType kind)
    {
        Kind = kind;
        length = 0;
        Write((int)kind);
        return this;
    }

    public MatchMessageBuffer Append(int value)
    {
        Separate();
        Write(value);
        return this;
    }

    /// <summary>Up to 7 significant digits, in exponent form for very large or small magnitudes.</summary>
    public MatchMessageBuffer Append(float value)
    {
        Separate();
        value.TryFormat(Free, out int n, "G7", Invariant);
        length += n;
        return this;
    }

    /// <summary>Up to 15 significant digits.</summary>
    public MatchMessageBuffer Append(double value)
    {
        Separate();
        value.TryFormat(Free, out int n, "G15", Invariant);
        length += n;
        return this;
    }

    /// <summary>Text as it stands; match texts are ASCII.</summary>
    public MatchMessageBuffer Append(string value)
    {
        Separate();
        length += Encoding.UTF8.GetBytes(value.AsSpan(0, Math.Min(value.Length, Free.Length / 3)), Free);
        return this;
    }

    /// <summary>Any value, by its type: what the typed appends do, for callers that hold objects.</summary>
    public MatchMessageBuffer Append(object? value)
    {
        switch (value)
        {
            case int i:
                return Append(i);
            case float f:
                return Append(f);
            case double d:
                return Append(d);
            case Enum e:
                Separate();
                ((IUtf8SpanFormattable)Convert.ToInt64(e, Invariant)).TryFormat(Free, out int n, default, Invariant);
                length += n;
                return this;
            case IUtf8SpanFormattable formattable:
                Separate();
                formattable.TryFormat(Free, out int m, default, Invariant);
                length += m;
                return this;
            default:
                return Append(value?.ToString() ?? string.Empty);
        }
    }

    public override string ToString() => Encoding.UTF8.GetString(Written);

    private Span<byte> Free => bytes.AsSpan(length);

    private void Separate() => bytes[length++] = (byte)MatchMessage.Separator;

    private void Write(int value)
    {
        value.TryFormat(Free, out int n, default, Invariant);
        length += n;
    }
}
