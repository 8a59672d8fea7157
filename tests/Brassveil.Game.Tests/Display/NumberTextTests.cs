/*
 * Checks that NumberText.Of gives the invariant decimal text of an int, and that it hands back one
 * kept string for 0 to 65535 but a new one for numbers outside that range.
 */
using System.Globalization;
using Brassveil.Game.Display;

namespace Brassveil.Game.Tests.Display;

public sealed class NumberTextTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(299)]
    [InlineData(1023)]
    [InlineData(1024)]
    [InlineData(5000)]
    [InlineData(65535)]
    [InlineData(65536)]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    public void ReadsAsTheNumberAndAKeptTextIsTheSameEachTime(int value)
    {
        string text = NumberText.Of(value);

        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), text);
        bool kept = value is >= 0 and < 65536;
        // Equal text is not enough here: reference equality tells a kept string from one built
        // again, and it must fail for -1 and 65536.
        Assert.Equal(kept, ReferenceEquals(text, NumberText.Of(value)));
    }
}
