using System.Globalization;
using System.Text;

namespace Brassveil.Game.Display;

/// <summary>How bounce counts read as money: digits grouped by three with "." and a bullet, 1.234.567 •.</summary>
public static class MoneyFormat
{
    public const string Suffix = " •";

    public static string Format(int value)
    {
        string digits = value.ToString(CultureInfo.InvariantCulture);

        // The sign is not a digit: grouping stops before it, so -123 reads -123 •, not -.123 •.
        int first = value < 0 ? 1 : 0;
        var text = new StringBuilder(digits, digits.Length + (digits.Length / 3) + Suffix.Length);
        for (int at = digits.Length - 3; at > first; at -= 3)
        {
            text.Insert(at, '.');
        }

        return text.Append(Suffix).ToString();
    }
}
