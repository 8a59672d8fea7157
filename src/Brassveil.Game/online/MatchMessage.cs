using System.Globalization;
using System.Text;

namespace Brassveil.Game.Online;

/// <summary>
/// The text of a match message: the kind's number, then ":" and each value. Numbers are written
/// and read in one culture-invariant form, so phones set to different locales read each other;
/// a device's own locale would turn 0.25 into "0,25" on half the world's phones.
/// </summary>
public static class MatchMessage
{
    public const char Separator = ':';

    /// <summary>Longest message a peer may send, in bytes; the longest real one is about 50.</summary>
    public const int MaxBytes = 128;

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Builds the text: single floats with up to 7 significant digits, doubles with up to 15.</summary>
    public static string Format(DataStreamType kind, ReadOnlySpan<object> values)
    {
        var buffer = new MatchMessageBuffer().Begin(kind);
        foreach (var value in values)
        {
            buffer.Append(value);
        }

        return buffer.ToString();
    }

    public static byte[] Encode(string text) => Encoding.UTF8.GetBytes(text);

    public static string Decode(byte[] data) => Encoding.UTF8.GetString(data);

    /// <summary>The fields in order; empty pieces are dropped, so "4::12" reads as "4:12".</summary>
    public static string[] Split(string text) => text.Split(Separator, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Whether bytes from a peer look like a match message at all: short, printable ASCII.</summary>
    public static bool IsPlausible(byte[]? data)
    {
        if (data is null || data.Length == 0 || data.Length > MaxBytes)
        {
            return false;
        }

        foreach (byte b in data)
        {
            if (b < 0x20 || b > 0x7E)
            {
                return false;
            }
        }

        return true;
    }

    public static bool TryParseInt(string field, out int value) =>
        int.TryParse(field, NumberStyles.Integer, Invariant, out value);

    /// <summary>Reads a float; NaN and infinities are refused, as no message carries them.</summary>
    public static bool TryParseFloat(string field, out float value) =>
        float.TryParse(field, NumberStyles.Float, Invariant, out value) && float.IsFinite(value);

    public static bool TryParseDouble(string field, out double value) =>
        double.TryParse(field, NumberStyles.Float, Invariant, out value) && double.IsFinite(value);
}
