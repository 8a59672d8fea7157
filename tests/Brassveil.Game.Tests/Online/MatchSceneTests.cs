/*
 * Runs the Match scene on one or two MatchPhones over the in-memory services and checks what the
 * players end up with: roles, ball positions, scores, outcome, banked bounces and the ways back to
 * the menu. Connected builds the usual pair on one matchmaker and steps both until the room
 * stands. Time is simulated at 60 frames a second and moves only when the phones are stepped, so a
 * message passes between them only while both are stepped. Losing a ball on each phone is what
 * ends a match normally.
 */
using System.Numerics;
using Brassveil.Game.Arena;
using Brassveil.Game.Display;
using Brassveil.Game.Online;
using Brassveil.Game.Platform;
using Brassveil.Game.Profile;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Online;

public sealed class MatchSceneTests
{
    /// <summary>
    /// A is built and stepped before B, so it is first in the room and leads. The two phones share
    /// nothing but the matchmaker, and the scene asks for a room by itself once it runs.
    /// </summary>
    private static (MatchPhone A, MatchPhone B) Connected(string nameA = "Ada1", string nameB = "Bo22")
    {
        var matchmaker = new InMemoryMatchmaker();
        var a = new MatchPhone(new InMemoryGameServices(nameA, matchmaker), seed: 1);
        var b = new MatchPhone(new InMemoryGameServices(nameB, matchmaker), seed: 2);
        MatchPhone.StepUntil(() => a.Facade.IsMultiplayer && b.Facade.IsMultiplayer, 2f, a, b);
        return (a, b);
    }

    [Fact]
    public void OnTheSecondPhoneTheFirstParticipantLeadsAndEachBallStandsAndIsNamedInRoomOrder()
    {
        var (a, b) = Connected();
        string idA = a.Facade.LocalParticipant!.ParticipantId;
        string idB = b.Facade.LocalParticipant!.ParticipantId;

        Assert.True(a.Facade.IsServer);
        Assert.False(b.Facade.IsServer);
        var records = b.Facade.Participants;
        Assert.Equal([(idA, true, false), (idB, false, true)], records.Select(r => (r.ParticipantId, r.IsServer, r.IsLocalPlayer)));
        // The places follow the room's order and not who is local: the first participant stands
        // half a unit to the left on B's phone too, although B's own ball is the second.
        Assert.Equal([new Vector3(-0.5f, 0f, 0f), new Vector3(0.5f, 0f, 0f)], records.Select(r => r.Instance!.Transform.Position));
        Assert.Equal(["Ada", "Bo"], records.Select(b.Label));
        Assert.True(b.Ball(idB).IsLocal);
        Assert.False(b.Ball(idA).IsLocal);
        Assert.Empty(a.Errors.Concat(b.Errors));
    }

    [Fact]
    public void BothPhonesPlayASeededMatchToOneOutcome()
    {
        var (a, b) = Connected();
        // Three seconds, or 180 frames, give both balls time to score. The extra second between
        // the two losses keeps their times apart, which the comparison of loss times below relies
        // on.
        MatchPhone.Step(3f, a, b);
        a.LoseBall();
        MatchPhone.Step(1f, a, b);
        b.LoseBall();

        MatchPhone.StepUntil(() => a.Finished is not null && b.Finished is not null, 2f, a, b);
        var ra = a.Finished!;
        var rb = b.Finished!;
        Assert.Equal((ra.LocalName, ra.OpponentName), (rb.OpponentName, rb.LocalName));
        Assert.Equal((ra.LocalScore, ra.OpponentScore), (rb.OpponentScore, rb.LocalScore));
        Assert.NotEqual(ra.Result, rb.Result);
        Assert.True(ra.LocalLossTime < rb.LocalLossTime);
        // A time equal to its own value rounded to three decimals was already rounded when it was
        // stored, on the phone that lost the ball and on the one that was told.
        Assert.All([ra.LocalLossTime, ra.OpponentLossTime, rb.LocalLossTime, rb.OpponentLossTime], t => Assert.Equal(Math.Round(t!.Value, 3), t));
        Assert.True(ra.LocalScore > 0 && rb.LocalScore > 0, $"scores {ra.LocalScore} and {rb.LocalScore}: nobody bounced");

        // A lost first, so a tie goes to B.
        Assert.Equal(ra.LocalScore > ra.OpponentScore ? "win" : "lose", ra.Result);
        Assert.False(a.Facade.IsMultiplayer || b.Facade.IsMultiplayer);
        Assert.Empty(a.Errors.Concat(b.Errors));
    }

    [Fact]
    public void EachPhoneBanksItsOwnFinalScoreOfTheMatchAndNotTheOpponents()
    {
        var (a, b) = Connected();
        var users = new[] { a, b }.Select(p => p.World.Assets.Load<User>("User")!).ToArray();
        // Taken before play, because the checks below add the match score to these counts: a count
        // of 10 and a score of 4 must end as 14.
        var before = users.Select(u => (u.BounceCount, u.TotalBounceCount)).ToArray();
        MatchPhone.Step(3f, a, b);
        a.LoseBall();
        MatchPhone.Step(1f, a, b);
        b.LoseBall();
        MatchPhone.StepUntil(() => a.Finished is not null && b.Finished is not null, 2f, a, b);

        var scores = new[] { a.Finished!.LocalScore, b.Finished!.LocalScore };
        Assert.All(scores, s => Assert.True(s > 0, $"scores {string.Join(", ", scores)}: nobody bounced"));
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal((before[i].BounceCount + scores[i], before[i].TotalBounceCount + scores[i]), (users[i].BounceCount, users[i].TotalBounceCount));
            // Each phone has a new data folder and so a new profile, which makes the first score
            // the high score.
            Assert.Equal(scores[i], users[i].HighScore);
        }

        // Saved, as after a single game.
        Assert.Contains($"\"bounceCount\":{users[1].BounceCount}", File.ReadAllText(Path.Combine(b.DataFolder, User.FileName)), StringComparison.Ordinal);
        Assert.Empty(a.Errors.Concat(b.Errors));
    }

    [Fact]
    public void AMatchCutShortByALostConnectionFliesInExactlyTheBouncesItBanked()
    {
        // The pending reward outlives a world, so one left by an earlier test on this thread is
        // cleared before this one starts.
        Globals.SetBounceReward(0);

        // The opponent is a bare client, so the one pending reward of this thread is this phone's.
        var matchmaker = new InMemoryMatchmaker();
        var opponent = new InMemoryGameServices("Bo22", matchmaker);
        opponent.SetSignedIn(true);
        // The opponent only has to stand in the queue for the phone to be matched with it; its own
        // callbacks are not dispatched in this test.
        opponent.RealTime.CreateQuickGame(1, 1, 0, new RoomRecorder());
        var a = new MatchPhone(new InMemoryGameServices("Ada1", matchmaker), seed: 1);
        MatchPhone.StepUntil(() => a.Facade.IsMultiplayer, 2f, a);
        var user = a.World.Assets.Load<User>("User")!;
        int before = user.BounceCount;
        MatchPhone.Step(3f, a);
        var ball = a.LocalBall;
        Assert.True(ball.Score > 0, "the ball never scored");

        ((InMemoryGameServices)a.Services).LoseConnection("The game services stopped answering");
        // Six frames are enough for the lost connection to be dispatched and the ball to stop. The
        // score is read after them, since it could still have changed up to the cut.
        MatchPhone.Step(0.1f, a);
        int final = ball.Score;

        // The ball does not play on alone behind the way back: its score is what it was at the cut.
        MatchPhone.Step(3f, a);
        Assert.Equal(final, ball.Score);
        Assert.Equal(before + final, user.BounceCount);

        // The view that leads back says what happened: the match was played, not failed to be set up.
        var scene = a.World.Scenes.ActiveScene!;
        Assert.True(scene.Find("Canvas/Failed")!.ActiveSelf);
        Assert.Equal("The match was cut short", scene.Find("Canvas/Failed/Text")!.GetComponent<Text>()!.Content);

        // Stays at -1 until the menu has loaded, so the wait below ends even when no reward is in
        // flight; that case gives 0 and fails the comparison with the final score.
        int shown = -1;
        a.World.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == "Menu" && a.World.FindOne<UserBounceReward>() is { } reward)
            {
                // The difference between the banked total and the count on show is what still has
                // to fly in. It is read as the scene loads, before the animation has counted any
                // of it down: a total of 14 shown as 10 gives 4.
                shown = reward.IsRewarding ? user.BounceCount - reward.CurrentBounce : 0;
            }
        };
        a.World.Scenes.ActiveScene!.Find("Canvas/Failed/Menu")!.GetComponent<Button>()!.Click();
        MatchPhone.StepUntil(() => shown >= 0, 5f, a);

        Assert.Equal(final, shown);
        Assert.Empty(a.Errors);
    }

    [Theory]
    [InlineData("Canvas/WaitingRoom/Back")]
    [InlineData("Canvas/Failed/Menu")]
    [InlineData("Canvas/Outcome/Menu")]
    public void EveryWayBackToTheMenuGoesBehindTheLoadingView(string button)
    {
        MatchPhone phone;
        if (button.Contains("Outcome", StringComparison.Ordinal))
        {
            // The outcome view needs a finished match, so both balls are lost, half a second
            // apart.
            var (a, b) = Connected();
            a.LoseBall();
            MatchPhone.Step(0.5f, a, b);
            b.LoseBall();
            MatchPhone.StepUntil(() => a.Finished is not null, 2f, a, b);
            phone = a;
        }
        else
        {
            // Offline, the match cannot be set up; otherwise it waits for an opponent.
            bool offline = button.Contains("Failed", StringComparison.Ordinal);
            // The phone has a matchmaker to itself, so when it is online nobody can join and the
            // waiting room stays on show.
            phone = new MatchPhone(new InMemoryGameServices("Ada1", new InMemoryMatchmaker()) { IsOffline = offline }, seed: 1);
            MatchPhone.Step(1f, phone);
        }

        var scene = phone.World.Scenes.ActiveScene!;
        var press = scene.Find(button)!.GetComponent<Button>()!;
        Assert.True(press.IsInteractable, $"{button} is not on show");
        if (button == "Canvas/Failed/Menu")
        {
            Assert.Equal("No match could be set up", scene.Find("Canvas/Failed/Text")!.GetComponent<Text>()!.Content);
        }

        // Nothing is current before, so the menu comes in once the loading view has faded in (0.3 s).
        LoadingWay.Take(phone.Host, () =>
        {
            // Pressed twice on purpose: the second press must not bring in a second menu, which
            // the check for a single loaded "Menu" would catch. At 60 frames a second the fade of
            // 0.3 s is 18 frames.
            press.Click();
            press.Click();
        }, "Menu", fadeFrames: 18);
        Assert.Single(phone.World.Scenes.Loaded, s => s.Name == "Menu");
        // Leaving must also give up the room, whether it was connected, being set up or already
        // over.
        Assert.False(phone.Facade.IsMultiplayer || phone.Facade.IsSettingUpRoom);
        Assert.Empty(phone.Errors);
    }

    [Fact]
    public void TheScoresOfAMatchReachItsLabelWithoutMakingAnything()
    {
        var (a, b) = Connected();
        var label = a.World.Scenes.ActiveScene!.Find("Canvas/Score")!.GetComponent<Text>()!;
        var texts = new List<string>();
        // One call for each side before measuring, so that what is made only on first use does not
        // count.
        a.Facade.Score(7, true);
        a.Facade.Score(9, false);

        // Below the first score achievement's range: a report to the service is not the label's doing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The last round sets 49 for the local player and 39 for the opponent, which is the text
        // expected below. The allocation counter covers this thread alone, so tests running on
        // other threads do not disturb it.
        for (int score = 10; score < 50; score++)
        {
            a.Facade.Score(score, true);
            a.Facade.Score(score - 10, false);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("49-<color=#FF6363>39</color>", label.Content);

        // A listener of the facade's own event still hears every text.
        a.Facade.onScore.AddListener(texts.Add);
        // The listener is added only after the measurement, because keeping texts in a list
        // allocates.
        a.Facade.Score(50, true);
        a.Facade.Score(-1, false);
        Assert.Equal(["50-<color=#FF6363>39</color>", "50-<color=#FF6363>-1</color>"], texts);
        Assert.Equal(texts[^1], label.Content);
        Assert.Empty(a.Errors.Concat(b.Errors));
    }

    [Fact]
    public void TheWaitingRoomStaysClosedOnBothPhonesOnceTheRoomConnects()
    {
        var (a, b) = Connected();
        // Half a second more after connecting, so a waiting room that came back up late would be
        // noticed.
        MatchPhone.Step(0.5f, a, b);

        Assert.False(a.World.Scenes.ActiveScene!.Find("Canvas/WaitingRoom")!.ActiveSelf);
        Assert.False(b.World.Scenes.ActiveScene!.Find("Canvas/WaitingRoom")!.ActiveSelf);
    }

    [Fact]
    public void TheBackKeyInTheWaitingRoomWithdrawsTheRequestAndReturnsToTheMenu()
    {
        var matchmaker = new InMemoryMatchmaker();
        var a = new MatchPhone(new InMemoryGameServices("Ada1", matchmaker), seed: 1);
        MatchPhone.Step(1f, a);
        Assert.True(a.World.Scenes.ActiveScene!.Find("Canvas/WaitingRoom")!.ActiveSelf);

        // The key is held for one frame and let go, so the press is seen once and does not carry
        // over into the menu.
        a.Host.SetButton("Cancel", true);
        a.Host.Step();
        a.Host.SetButton("Cancel", false);
        MatchPhone.StepUntil(() => a.World.Scenes.ActiveScene?.Name == "Menu", 2f, a);

        // Nobody is left waiting in the queue for a newcomer to be matched with.
        var b = new MatchPhone(new InMemoryGameServices("Bo22", matchmaker), seed: 2);
        MatchPhone.Step(1f, a, b);
        Assert.False(b.Facade.IsMultiplayer);
        Assert.Empty(a.Errors.Concat(b.Errors));
    }
}
