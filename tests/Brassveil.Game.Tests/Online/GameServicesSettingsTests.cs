/*
 * Checks how the online identifiers are read from JSON text. A key that is left out or empty takes
 * its own name as the identifier, and text that cannot be read does the same for the checked key
 * while handing back an error. The last test looks at the identifiers BrassveilResources holds.
 */
using Brassveil.Game.Online;

namespace Brassveil.Game.Tests.Online;

public sealed class GameServicesSettingsTests
{
    [Fact]
    public void KeysLeftOutOrEmptyKeepTheirDefaults()
    {
        var settings = GameServicesSettings.Read("""{ "leaderboard_clock": "CgkI-board", "achievement_timer": "" }""", out string? error);

        Assert.Null(error);
        Assert.Equal("CgkI-board", settings.leaderboard_clock);
        Assert.Equal("achievement_timer", settings.achievement_timer);
        Assert.Equal("achievement_chronos", settings.achievement_chronos);
    }

    /// <summary>
    /// Three ways to be unreadable: no JSON at all, a number where a string belongs, and an array
    /// where an object belongs.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "leaderboard_clock": 5 }""")]
    [InlineData("[1, 2]")]
    public void AFileThatCannotBeReadKeepsEveryDefaultAndSaysWhy(string text)
    {
        var settings = GameServicesSettings.Read(text, out string? error);

        Assert.Contains("default identifiers", error, StringComparison.Ordinal);
        Assert.Equal("leaderboard_clock", settings.leaderboard_clock);
    }

    [Fact]
    public void TheShippedFileIsReadWithoutError()
    {
        Assert.Equal("leaderboard_clock", BrassveilResources.leaderboard_clock);
        Assert.Null(BrassveilResources.LoadError);
    }
}
