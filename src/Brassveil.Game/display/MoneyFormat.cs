using System.Globalization;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>How bounce counts read as money: digits grouped by three with "." and a bullet, 1.234.567 •.</summary>
public static class MoneyFormat
{
    public const string Suffix = " •";

    /// <summary>Characters of the longest label, that of <see cref="int.MinValue"/>.</summary>
    public const int MaxLength = 16;

    public static string Format(int value)
    {
        Span<char> label = stackalloc char[MaxLength];
        return new string(label[..Format(value, label)]);
    }

    /// <summary>Shows the count on the label, formatted into the label's own buffer: counters change in play.</summary>
    public static void Show(Text label, int value)
    {
        Span<char> text = stackalloc char[MaxLength];
        label.SetText(text[..Format(value, text)]);
    }

    /// <summary>Writes the label into <paramref name="into"/> (at least <see cref="MaxLength"/> long) and returns its length.</summary>
    public static int Format(int value, Span<char> into)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int count, default, CultureInfo.InvariantCulture);

        // The sign is not a digit: grouping stops before it, so -123 reads -123 •, not -.123 •.
        int at = 0;
        for (int i = 0; i < count; i++)
        {
            into[at++] = digits[i];
            int left = count - 1 - i;
            if (left > 0 && left % 3 == 0 && char.IsAsciiDigit(digits[i]))
            {
                into[at++] = '.';
            }
        }

        Suffix.CopyTo(into[at..]);
        return at + Suffix.Length;
    }
}
