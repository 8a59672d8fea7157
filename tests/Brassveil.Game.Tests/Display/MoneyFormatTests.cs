/*
 * Checks that MoneyFormat.Format puts a dot between groups of three digits, keeps a leading minus
 * out of the grouping and ends with a bullet, up to both limits of int.
 */
using Brassveil.Game.Display;

namespace Brassveil.Game.Tests.Display;

public sealed class MoneyFormatTests
{
    /// <summary>
    /// -123 must not become "-.123", and int.MinValue has no positive int counterpart, so simply
    /// negating the value before grouping would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "0 •")]
    [InlineData(999, "999 •")]
    [InlineData(1000, "1.000 •")]
    [InlineData(100000, "100.000 •")]
    [InlineData(1234567, "1.234.567 •")]
    [InlineData(int.MaxValue, "2.147.483.647 •")]
    [InlineData(-123, "-123 •")]
    [InlineData(-1234, "-1.234 •")]
    [InlineData(int.MinValue, "-2.147.483.648 •")]
    public void GroupsDigitsByThreeFromTheRight(int value, string label) => Assert.Equal(label, MoneyFormat.Format(value));
}
