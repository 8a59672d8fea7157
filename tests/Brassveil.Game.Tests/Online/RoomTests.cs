/*
 * Covers the life of a room and of the sign-in around it: launches on a saved profile, refused
 * rooms, setup progress, and what remains when a player leaves or the service fails. Most match
 * tests start from Connected, which joins two phones through a shared in-memory matchmaker, then
 * end one side and step both so the other hears of it. Launch builds a menu scene for sign-in,
 * with the saved profile as the state that links one launch to the next. The last test checks the
 * relay's own achievements.
 */
using Brassveil.Game.Arena;
using Brassveil.Game.Online;
using Brassveil.Game.Platform;
using Brassveil.Game.Profile;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Online;

public sealed class RoomTests
{
    /// <summary>
    /// The phones meet because they share one matchmaker. Phone a leads: the tests treat its
    /// participant as the server. One more second runs after both report a match, so the tests
    /// begin in a match under way.
    /// </summary>
    private static (MatchPhone A, MatchPhone B) Connected()
    {
        var matchmaker = new InMemoryMatchmaker();
        var a = new MatchPhone(new InMemoryGameServices("Ada1", matchmaker), seed: 1);
        var b = new MatchPhone(new InMemoryGameServices("Bo22", matchmaker), seed: 2);
        MatchPhone.StepUntil(() => a.Facade.IsMultiplayer && b.Facade.IsMultiplayer, 2f, a, b);
        MatchPhone.Step(1f, a, b);
        return (a, b);
    }

    /// <summary>A launch of the app: a scene with the facade alone, on a profile saved in <paramref name="dataFolder"/>.</summary>
    private static (HeadlessHost Host, InMemoryGameServices Services) Launch(string dataFolder, bool signInSucceeds)
    {
        // The data path decides which saved profile is read, so launches given the same folder
        // behave like restarts of one installation.
        var host = new HeadlessHost(1, GameInfo.DataFolder, new PlatformInfo { PersistentDataPath = dataFolder });
        var services = new InMemoryGameServices("Ada") { SignInSucceeds = signInSucceeds };
        GameServices.Install(host.World, services);
        var user = host.World.Assets.Load<User>("User")!;
        host.World.Scenes.LoadNow(new CodeScene("Menu", (w, s) =>
        {
            var facade = w.CreateObject("GameServices", s).AddComponent<PlayGamesScript>();
            // The facade needs the profile at start-up, so the field is set while the scene is
            // being built, before the first step.
            Fields.Set(facade, "user", user);
        }));
        host.Step(3);
        return (host, services);
    }

    [Fact]
    public void TheFirstLaunchSignsInAndAFailureKeepsTheNextLaunchFromTryingByItself()
    {
        // A new folder name for each run means that no earlier profile is found and the first
        // launch really is the first.
        string folder = Path.Combine(Path.GetTempPath(), "brassveil-room-" + Guid.NewGuid().ToString("N"));

        var (first, firstServices) = Launch(folder, signInSucceeds: false);
        Assert.Equal(1, firstServices.SignInRequests);
        // The failed attempt is kept in the saved profile. The second launch reads it and makes no
        // request, even though signing in would now succeed.
        Assert.True(first.World.Assets.Load<User>("User")!.FirstLaunch);
        var (second, secondServices) = Launch(folder, signInSucceeds: true);
        Assert.Equal(0, secondServices.SignInRequests);

        // Asked for by the player, it signs in again, and the launch after that tries by itself.
        second.World.FindOne<PlayGamesScript>()!.Initialization();
        second.Step();
        Assert.True(secondServices.IsAuthenticated);
        // The count of one comes from the launch itself, since nothing here asks for a sign-in:
        // the success before it restored the automatic attempt.
        var (_, thirdServices) = Launch(folder, signInSucceeds: true);
        Assert.Equal(1, thirdServices.SignInRequests);
    }

    [Fact]
    public void ARoomAskedForWhileSignedOutStopsAtNotConnected()
    {
        var arena = new TestArena(withClock: false);
        var raised = new List<string>();
        arena.Facade.onNotConnected.AddListener(() => raised.Add("not connected"));
        arena.Facade.onRoomSetup.AddListener(() => raised.Add("setup"));

        // Both ways into a room must stop at the sign-in check, giving one event each. No setup
        // event is raised and the invitation screen stays closed.
        arena.Facade.CreateQuickGame();
        arena.Facade.CreateWithInvitationScreen();
        arena.Host.Step(2);

        Assert.Equal(["not connected", "not connected"], raised);
        Assert.Equal(0, arena.Services.InvitationScreenOpened);
    }

    [Fact]
    public void SetupProgressIsAFractionAndTheWaitingRoomOpensOncePerSetup()
    {
        var arena = new TestArena(withClock: false);
        Fields.Set(arena.Facade, "showWaitingRoom", true);
        var progress = new List<float>();
        arena.Facade.onRoomSetupProgress.AddListener(progress.Add);

        arena.Facade.OnRoomSetupProgress(50f);
        arena.Facade.OnRoomSetupProgress(80f);
        // Ends the first setup, even though it reports failure. The first two progress calls share
        // one opening of the waiting room and the call after this line opens it again, so three
        // calls give two openings.
        arena.Facade.OnRoomConnected(false);
        arena.Facade.OnRoomSetupProgress(10f);

        // Progress arrives as a percentage and is passed on divided by 100, so 50 becomes 0.5.
        Assert.Equal([0.5f, 0.8f, 0.1f], progress);
        Assert.Equal(2, arena.Services.WaitingRoomScreenOpened);
    }

    [Fact]
    public void AnOpponentWhoLeavesWhileBothPlayIsNamedLosesAndTheMatchWaitsForTheLocalBall()
    {
        var (a, b) = Connected();
        // The ball is fetched before the leave so the test still holds it when it has to check
        // that it was destroyed.
        var leaverBall = b.Facade.Participants[0].Instance!;

        a.Facade.LeaveRoom();
        MatchPhone.Step(0.1f, a, b);

        Assert.True(leaverBall.IsDestroyed);
        Assert.Equal(["Ada1 left the game"], b.Messages);
        // The leaver counts as lost, but the local ball is still in play, so the match stays open
        // until that ball is lost too.
        Assert.True(b.Facade.IsMultiplayer);
        Assert.Null(b.Finished);

        b.LoseBall();
        MatchPhone.Step(0.1f, a, b);
        Assert.NotNull(b.Finished);
        Assert.False(b.Facade.IsMultiplayer);
    }

    [Fact]
    public void AnOpponentWhoLeavesAfterTheLocalLossDecidesTheMatchAtOnceWithoutAMessage()
    {
        var (a, b) = Connected();
        var outcomes = new List<string>();
        b.Facade.onWin.AddListener(() => outcomes.Add("win"));
        b.Facade.onLose.AddListener(() => outcomes.Add("lose"));

        // Equal scores: the leaver counts as having lost second, so this player loses the tie.
        b.Facade.Score(0, true);
        // The false argument sets the opponent's score, making it 0 to 0, and the local loss comes
        // before the leave so that the leave is the second loss.
        b.Facade.Score(0, false);
        b.Facade.Lose(true);
        a.Facade.LeaveRoom();
        MatchPhone.Step(0.1f, a, b);

        Assert.Empty(b.Messages);
        Assert.Equal(["lose"], outcomes);
        Assert.False(b.Facade.IsMultiplayer);
        // Without a self participant the room has really been left, not just marked as finished.
        Assert.Null(b.Services.RealTime.GetSelf());
    }

    [Fact]
    public void WhenTheServerLeavesThePhoneThatStaysLeadsAndItsClockPlacesTheBonuses()
    {
        var (a, b) = Connected();
        string serverId = a.Facade.LocalParticipant!.ParticipantId;
        // Before the leave, each platform with a type on b has the same id and type on a, so b has
        // placed nothing by itself.
        Assert.DoesNotContain(b.Clock.Platforms, p => p.platformType != BounceType.Undefined && !a.Clock.Platforms.Any(q => q.Id == p.Id && q.platformType == p.platformType));

        a.Facade.LeaveRoom();
        MatchPhone.Step(0.1f, a, b);

        Assert.Equal([serverId], b.ServersLeft);
        // The leaver's record is gone and the remaining one has taken over the server role, which
        // is what lets the clock on b run the timers. Stepping b alone afterwards rules out help
        // from a.
        var record = Assert.Single(b.Facade.Participants);
        Assert.True(record.IsServer && record.IsLocalPlayer);
        Assert.True(b.Facade.IsServer);

        // The bonus timers now run here: a bonus platform appears within the first timer's delay.
        MatchPhone.StepUntil(() => b.Clock.HasBonus(BounceType.Bonus), 3f, b);
    }

    [Fact]
    public void ALostServiceEndsTheMatchOnBothPhonesWithAMessageAndTheWayBack()
    {
        var (a, b) = Connected();

        ((InMemoryGameServices)a.Services).LoseConnection("The game services stopped answering");
        // Phone a shows the service's text and its Failed panel. For b the same event is an
        // ordinary leave, so it gets the leave message and no panel.
        MatchPhone.Step(0.1f, a, b);

        Assert.Equal(["The game services stopped answering"], a.Messages);
        Assert.False(a.Facade.IsMultiplayer);
        Assert.True(a.World.Scenes.ActiveScene!.Find("Canvas/Failed")!.ActiveSelf);
        Assert.Equal(["Ada1 left the game"], b.Messages);
        Assert.False(b.World.Scenes.ActiveScene!.Find("Canvas/Failed")!.ActiveSelf);
    }

    /// <summary>
    /// The scores sample the ranges: 49 earns nothing, 60 the first, 150 and 300 the second, 700
    /// the third. These differ from the facade's own score achievements, where 300 falls in another
    /// range than 150.
    /// </summary>
    [Theory]
    [InlineData(49, null)]
    [InlineData(60, "first")]
    [InlineData(150, "second")]
    [InlineData(300, "second")]
    [InlineData(700, "third")]
    public void TheRelaysProfileAchievementsFollowTheScoreRanges(int score, string? reported)
    {
        var host = new HeadlessHost(1, GameInfo.DataFolder, new PlatformInfo { PersistentDataPath = Path.Combine(Path.GetTempPath(), "brassveil-room-" + Guid.NewGuid().ToString("N")) });
        var services = new InMemoryGameServices("Ada");
        services.SetSignedIn(true);
        GameServices.Install(host.World, services);
        var user = host.World.Assets.Load<User>("User")!;
        PlayGameDisplayer relay = null!;
        host.World.Scenes.LoadNow(new CodeScene("Menu", (w, s) =>
        {
            w.CreateObject("GameServices", s).AddComponent<PlayGamesScript>();
            var profile = w.CreateObject("Profile", s);
            Fields.Set(profile.AddComponent<Brassveil.Game.Display.UserDisplayer>(), "item", user);
            // The relay sits below the object that displays the user, and its three achievement
            // ids are set by hand because no scene data supplies them.
            relay = w.CreateObject("Relay", profile).AddComponent<PlayGameDisplayer>();
            Fields.Set(relay, "firstProfileAchievement", "first");
            Fields.Set(relay, "secondProfileAchievement", "second");
            Fields.Set(relay, "thirdProfileAchievement", "third");
        }));

        relay.UnlockScoreAchievement(score);
        // The second call reports again: the relay keeps no memory of what it has reported, unlike
        // the facade's own score achievements.
        relay.UnlockScoreAchievement(score);

        Assert.Equal(reported is null ? [] : [reported, reported], services.ProgressReports);
    }
}
