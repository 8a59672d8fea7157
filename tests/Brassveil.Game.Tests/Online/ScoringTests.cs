/*
 * Checks how scores and losses become texts, reports and match results. Tests call the facade's
 * Score and Lose, where the flag tells the local player from the opponent, and compare the raised
 * events in order with what the in-memory services recorded. Play alone uses one signed-in arena;
 * match results use two connected arenas. A match is decided by the second loss: the higher score
 * wins, and a tie goes to whoever lost later. The relay tests check that a scene component passes
 * events and commands through.
 */
using System.Globalization;
using Brassveil.Game.Online;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Online;

public sealed class ScoringTests
{
    /// <summary>
    /// Writes several events into one list so their relative order can be compared. It hears
    /// nothing from before its construction, so tests create it after setup calls whose events do
    /// not matter.
    /// </summary>
    private sealed class Events
    {
        public Events(PlayGamesScript facade)
        {
            facade.onScore.AddListener(t => Raised.Add($"score {t}"));
            facade.onEnd.AddListener(t => Raised.Add($"end {t}"));
            facade.onWin.AddListener(() => Raised.Add("win"));
            facade.onLose.AddListener(() => Raised.Add("lose"));
            facade.onLoseLocal.AddListener(s => Raised.Add($"lose local {s}"));
            facade.onNotConnected.AddListener(() => Raised.Add("not connected"));
        }

        public List<string> Raised { get; } = [];
    }

    /// <summary>
    /// The sign-in state is set before the first step, so components start with it already in
    /// place.
    /// </summary>
    private static TestArena SignedIn(bool signedIn = true)
    {
        var arena = new TestArena(withClock: false);
        arena.Services.SetSignedIn(signedIn);
        arena.Host.Step(1);
        return arena;
    }

    [Fact]
    public void ScoreTextsAloneAndInAMatch()
    {
        var alone = SignedIn();
        var aloneEvents = new Events(alone.Facade);
        // Alone, the text is the plain number for either flag. In a match it holds both scores, so
        // the opponent's 9 comes out together with the local 12 from the call before.
        alone.Facade.Score(7, true);
        alone.Facade.Score(8, false);
        Assert.Equal(["score 7", "score 8"], aloneEvents.Raised);

        var (server, _) = TestArena.Match();
        var events = new Events(server.Facade);
        server.Facade.Score(12, true);
        server.Facade.Score(9, false);
        Assert.Equal(["score 12-<color=#FF6363>0</color>", "score 12-<color=#FF6363>9</color>"], events.Raised);
    }

    /// <summary>
    /// The last row gives numbers of 11 and 10 characters, which tests that MaxLength leaves room
    /// for long values and their minus sign.
    /// </summary>
    [Theory]
    [InlineData(12, 9)]
    [InlineData(0, -5)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void TheMatchScoreTextIsTheLocalScoreAndTheOpponentsInItsColour(int local, int opponent)
    {
        Span<char> text = stackalloc char[MatchScoreText.MaxLength];
        int length = MatchScoreText.Write(local, opponent, text);

        // The expected text is built with ordinary formatting, independent of the span writer, and
        // just the written part of the buffer is compared.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0}-<color=#FF6363>{1}</color>", local, opponent), new string(text[..length]));
    }

    [Fact]
    public void TheRelayForwardsEachScoreTextOnceWhileEnabled()
    {
        var arena = SignedIn();
        var relayObject = arena.World.CreateObject("Relay");
        // The object is inactive while the relay is added and the listener attached, so the relay
        // starts its work at the SetActive(true) that follows.
        relayObject.SetActive(false);
        var relay = relayObject.AddComponent<PlayGameDisplayer>();
        var texts = new List<string>();
        relay.onScore.AddListener(texts.Add);

        relayObject.SetActive(true);
        arena.Facade.Score(7, true);
        // Off and on again must neither lose the subscription nor double it: 8 arrives once. The 9
        // is scored while the relay is off and does not arrive.
        relayObject.SetActive(false);
        relayObject.SetActive(true);
        arena.Facade.Score(8, true);
        relayObject.SetActive(false);
        arena.Facade.Score(9, true);

        Assert.Equal(["7", "8"], texts);
    }

    /// <summary>
    /// The rows sit on the edges of the ranges: 50 to 99, 100 to 199, 200 to 499, and from 500 up.
    /// Below 50 nothing is reported. In the fourth row 800 repeats the range of 500 and adds
    /// nothing, while the later 60 still earns its own achievement.
    /// </summary>
    [Theory]
    [InlineData(new[] { 49, 50, 75 }, new[] { "achievement_hourglass" })]
    [InlineData(new[] { 99, 100, 199 }, new[] { "achievement_hourglass", "achievement_timer" })]
    [InlineData(new[] { 200, 499 }, new[] { "achievement_time_master" })]
    [InlineData(new[] { 500, 800, 60 }, new[] { "achievement_chronos", "achievement_hourglass" })]
    [InlineData(new[] { 10, 49, -5 }, new string[0])]
    public void EachScoreAchievementIsReportedOnceInItsRange(int[] scores, string[] reported)
    {
        var arena = SignedIn();
        foreach (int s in scores)
        {
            arena.Facade.Score(s, true);
        }

        Assert.Equal(reported, arena.Services.ProgressReports);
    }

    [Fact]
    public void OnlyTheLocalPlayersSignedInScoresCount()
    {
        var arena = SignedIn(false);
        // A score made while signed out must not use up the achievement, or the 61 after signing
        // in would report nothing. The 70 is the opponent's and is ignored.
        arena.Facade.Score(60, true);
        arena.Facade.Score(60, false);
        Assert.Empty(arena.Services.ProgressReports);

        arena.Services.SetSignedIn(true);
        arena.Facade.Score(70, false);
        arena.Facade.Score(61, true);

        Assert.Equal(["achievement_hourglass"], arena.Services.ProgressReports);
    }

    [Fact]
    public void ScreensOpenOnlyWhenSignedIn()
    {
        var arena = SignedIn(false);
        var events = new Events(arena.Facade);

        arena.Facade.ShowLeaderboardsUI();
        arena.Facade.ShowAchievementsUI();
        arena.Facade.AddScoreToLeaderboard(5);
        arena.Facade.UnlockAchievement("a");
        arena.Facade.IncrementAchievement("b", 2);

        // Of the five calls, the two that open a screen tell the player about the missing
        // connection. The other three do nothing and raise no event.
        Assert.Equal(["not connected", "not connected"], events.Raised);
        Assert.Equal(0, arena.Services.LeaderboardScreenOpened + arena.Services.AchievementsScreenOpened);
        Assert.Empty(arena.Services.ReportedScores);
        Assert.Empty(arena.Services.ProgressReports);
        Assert.Empty(arena.Services.AchievementSteps);

        arena.Services.SetSignedIn(true);
        arena.Facade.ShowLeaderboardsUI();
        arena.Facade.ShowAchievementsUI();
        Assert.Equal(1, arena.Services.LeaderboardScreenOpened);
        Assert.Equal(1, arena.Services.AchievementsScreenOpened);
    }

    [Fact]
    public void ASingleGameLossReportsTwiceAroundItsEventAndShakesTheCamera()
    {
        var arena = SignedIn();
        var events = new Events(arena.Facade);
        // Added after the listener in Events, so its line follows the loss line. It counts the
        // reports at the moment of the event: one has been made by then, and the second follows
        // after the event.
        arena.Facade.onLoseLocal.AddListener(_ => events.Raised.Add($"reports so far {arena.Services.ReportedScores.Count}"));
        arena.Facade.Score(42, true);

        arena.Facade.Lose(true);

        Assert.Equal(["score 42", "lose local 42", "reports so far 1"], events.Raised);
        Assert.Equal([("leaderboard_clock", 42L), ("leaderboard_clock", 42L)], arena.Services.ReportedScores);
        // A stored routine shows that the loss started the camera shake.
        Assert.NotNull(Fields.Get<Routine?>(arena.Noise, "noise"));
    }

    /// <summary>
    /// Each score pair runs with both loss orders. With 12 to 9 or 3 to 9 the order changes
    /// nothing. With 10 to 10 it decides: the player whose loss comes second wins.
    /// </summary>
    [Theory]
    [InlineData(12, 9, true, "end 12-<color=#FF6363>9</color>", "win")]
    [InlineData(12, 9, false, "end 12-<color=#FF6363>9</color>", "win")]
    [InlineData(3, 9, true, "end 3-<color=#FF6363>9</color>", "lose")]
    [InlineData(3, 9, false, "end 3-<color=#FF6363>9</color>", "lose")]
    [InlineData(10, 10, true, "end equality", "win")]
    [InlineData(10, 10, false, "end equality", "lose")]
    public void TheSecondLossDecidesTheMatchAndLeavesTheRoom(int local, int opponent, bool localLosesSecond, string end, string outcome)
    {
        var (server, _) = TestArena.Match();
        server.Facade.Score(local, true);
        server.Facade.Score(opponent, false);
        var events = new Events(server.Facade);

        // The first loss goes to whichever side does not lose second. It must raise nothing and
        // keep the match open, because the other player can still score.
        server.Facade.Lose(!localLosesSecond);
        Assert.Empty(events.Raised);
        Assert.True(server.Facade.IsMultiplayer);

        server.Facade.Lose(localLosesSecond);

        Assert.Equal([end, outcome], events.Raised);
        Assert.False(server.Facade.IsMultiplayer);
        Assert.Null(server.Services.RealTime.GetSelf());
    }

    [Theory]
    [InlineData(1000, "win")]
    [InlineData(-1000, "lose")]
    public void ATieGoesToTheLaterLossByItsStampEvenWhenThatLossArrivesSecond(int opponentStampOffset, string outcome)
    {
        // Each phone hears of its own loss at once and of the other's a link delay later, so both
        // see the opponent's loss second; the stamps the loss messages carry decide the tie instead.
        var (_, other) = TestArena.Match();
        TestArena.Step(other, other, 120);
        other.Facade.Score(10, true);
        other.Facade.Score(10, false);
        var events = new Events(other.Facade);

        // The local loss is stamped before it is announced, and the opponent's stamp is noted
        // before its loss, because that second loss compares the two.
        int local = other.Facade.StampLocalLoss();
        other.Facade.Lose(true);
        // An offset of 1000 puts the opponent's loss before the local one, so the local player
        // lost later and wins. An offset of -1000 puts it after, and the local player loses.
        // Math.Max keeps the stamp from falling below 2.
        other.Facade.NoteOpponentLossStamp(Math.Max(2, local - opponentStampOffset));
        other.Facade.Lose(false);

        Assert.Equal(["end equality", outcome], events.Raised);
    }

    [Fact]
    public void TheOpponentLeavingCountsAsItsLoss()
    {
        var (server, other) = TestArena.Match();
        var errors = new List<string>();
        server.Facade.onError.AddListener(errors.Add);
        server.Facade.Score(4, true);
        var events = new Events(server.Facade);

        other.Facade.LeaveRoom();
        TestArena.Step(server, other, 2);
        Assert.Equal(["Bo left the game"], errors);
        // The leave is announced as an error text but decides nothing yet, since the local player
        // is still in the game.
        Assert.Empty(events.Raised);

        // This is the second loss, so it ends the match with the leaver's score of 0 against 4, a
        // win for the player who stayed.
        server.Facade.Lose(true);
        Assert.Equal(["end 4-<color=#FF6363>0</color>", "win"], events.Raised);
    }

    [Fact]
    public void TheRelayForwardsEveryCommand()
    {
        var arena = SignedIn();
        // The relay is given no reference to the facade here, so its commands must find the one in
        // the scene.
        var relay = arena.World.CreateObject("Relay").AddComponent<PlayGameDisplayer>();

        relay.AddScoreToLeaderboard(31);
        relay.UnlockAchievement("achievement_reverse_gravity");
        relay.IncrementAchievement("steps", 3);
        relay.ShowAchievementsUI();
        relay.ShowLeaderboardsUI();

        // The relay also answers questions: outside a match it gives the facade's state, here
        // false.
        Assert.False(relay.IsMultiplayer);
        Assert.Equal([("leaderboard_clock", 31L)], arena.Services.ReportedScores);
        Assert.Equal(["achievement_reverse_gravity"], arena.Services.ProgressReports);
        Assert.Equal(3, arena.Services.AchievementSteps["steps"]);
        Assert.Equal(1, arena.Services.AchievementsScreenOpened);
        Assert.Equal(1, arena.Services.LeaderboardScreenOpened);
    }
}
