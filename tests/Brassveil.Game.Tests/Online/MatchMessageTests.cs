/*
 * Pins down the text of the match messages: the number of the kind, then the values, joined by
 * colons and sent as ASCII bytes. The same text must come out under every culture tried, since two
 * phones with different locales have to understand each other. The other tests cover the way back:
 * splitting, parsing numbers and refusing data that cannot be a message. Tests that switch the
 * current culture restore it in a finally block, so later tests on the thread are not affected.
 */
using System.Globalization;
using System.Text;
using Brassveil.Game.Online;

namespace Brassveil.Game.Tests.Online;

public sealed class MatchMessageTests
{
    /// <summary>
    /// A float gets at most seven significant digits, so 0.1234567891 is written 0.1234568.
    /// Positions are rounded to three decimals before formatting: 1.23456 goes in as 1.235.
    /// </summary>
    public static TheoryData<DataStreamType, object[], string> Messages => new()
    {
        { DataStreamType.Bounce, [7], "1:7" },
        { DataStreamType.Bonus, [3, 2], "2:3:2" },
        { DataStreamType.Score, [12], "4:12" },
        { DataStreamType.Score, [-5], "4:-5" },
        { DataStreamType.Lose, ["1"], "5:1" },
        { DataStreamType.PlayerBounce, [1], "6:1" },
        { DataStreamType.PlayerBounce, [5, 0.25f, -1.5f], "6:5:0.25:-1.5" },
        { DataStreamType.Synchronization, [0.1234567891f], "3:0.1234568" },
        { DataStreamType.Synchronization, [1e-7f], "3:1E-07" },
        { DataStreamType.Position, [Math.Round(1.23456, 3), Math.Round(-0.5, 3)], "0:1.235:-0.5" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void TextsAndBytesAreTheSameWhateverTheDevicesLocale(DataStreamType kind, object[] values, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            foreach (var culture in new[] { "en-US", "de-DE", "fr-FR", "ar-SA", "fa-IR" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                string text = MatchMessage.Format(kind, values);
                Assert.Equal(expected, text);
                Assert.Equal(Encoding.ASCII.GetBytes(expected), MatchMessage.Encode(text));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Doubled, leading and trailing colons all leave empty pieces, and a text of colons alone
    /// gives an empty array.
    /// </summary>
    [Theory]
    [InlineData("4::12", new[] { "4", "12" })]
    [InlineData(":6:5::0.25:-1.5:", new[] { "6", "5", "0.25", "-1.5" })]
    [InlineData("::", new string[0])]
    public void SplittingDropsEmptyPieces(string text, string[] row) => Assert.Equal(row, MatchMessage.Split(text));

    [Fact]
    public void NumbersReadBackAsWritten()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German reads a comma as the decimal sign and a point as the thousands separator, so
            // culture-bound parsing would take the two texts refused below.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.True(MatchMessage.TryParseFloat("-1.5", out float f));
            Assert.Equal(-1.5f, f);
            Assert.True(MatchMessage.TryParseFloat("1E-07", out f));
            Assert.Equal(1e-7f, f);
            Assert.False(MatchMessage.TryParseFloat("0,25", out _));
            Assert.False(MatchMessage.TryParseInt("1.000", out _));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(new byte[0], false)]
    [InlineData(new byte[] { 0x31, 0x3A, 0x37 }, true)]
    [InlineData(new byte[] { 0x31, 0x3A, 0x00 }, false)]
    [InlineData(new byte[] { 0x31, 0x3A, 0xC3, 0xA9 }, false)]
    public void OnlyShortPrintableTextCountsAsAMessage(byte[] data, bool plausible)
    {
        Assert.Equal(plausible, MatchMessage.IsPlausible(data));
        // All of these bytes are printable, so only the length, one over the limit, can refuse
        // them.
        Assert.False(MatchMessage.IsPlausible(new byte[MatchMessage.MaxBytes + 1].Select(_ => (byte)'1').ToArray()));
    }
}
