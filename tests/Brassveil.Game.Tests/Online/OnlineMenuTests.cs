/*
 * Drives the online part of the menu scene through its buttons and fields and reads the results
 * from the texts on show. The nested Menu is one player's running game with its own host and
 * in-memory client; players meet when their clients share a matchmaker. Where a second player has
 * no screen to check, a bare client plays that part and is moved on by dispatching its callbacks.
 * The tests cover signing in, the achievement and leaderboard panels, invitations, and the ways
 * into the Match scene, online and offline.
 */
using Brassveil.Game.Online;
using Brassveil.Game.Platform;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Online;

public sealed class OnlineMenuTests
{
    private sealed class Menu
    {
        public Menu(InMemoryGameServices services)
        {
            string data = Path.Combine(Path.GetTempPath(), "brassveil-menu-" + Guid.NewGuid().ToString("N"));
            Host = new HeadlessHost(1, GameInfo.DataFolder, new PlatformInfo { PersistentDataPath = data });
            Services = services;
            // The client is installed before the scene is loaded, so the menu can sign in with it
            // during the two frames below. Tests read the sign-in line directly after
            // construction.
            GameServices.Install(Host.World, services);
            SceneDataLoader.Install(Host.World, GameInfo.AssetsFolder, typeof(GameInfo).Assembly);
            Host.World.Scenes.LoadNow(Host.World.SceneData!.Scene("Menu"));
            Host.Step(2);
        }

        public HeadlessHost Host { get; }

        public InMemoryGameServices Services { get; }

        /// <summary>
        /// Gives null when there is no active scene or no such object, despite the annotation. The
        /// waiting loops count on that while scenes change.
        /// </summary>
        public SceneObject Find(string path) => Host.World.Scenes.ActiveScene?.Find(path)!;

        public string TextOf(string path) => Find(path).GetComponent<Text>()!.Content;

        /// <summary>
        /// The two frames after the press let its effect reach the views before the test reads
        /// them.
        /// </summary>
        public void Click(string path)
        {
            Find(path).GetComponent<Button>()!.Click();
            Host.Step(2);
        }
    }

    private const string Online = "Canvas/Main/OnlineArea/Online";

    [Fact]
    public void TheNameFieldStartsWithTheSuggestedNameAndSigningInKeepsTheTypedOne()
    {
        var menu = new Menu(new InMemoryGameServices("ada") { SignInSucceeds = true });
        Assert.Equal("Signed in as ada", menu.TextOf($"{Online}/Status"));
        Assert.Equal("ada", menu.Find($"{Online}/Name").GetComponent<TextField>()!.Value);

        var field = menu.Find($"{Online}/Name").GetComponent<TextField>()!;
        field.Focus();
        // Three backspaces clear the suggested "ada" before the new name is typed. The field must
        // have the focus to receive the keys.
        menu.Host.Input.Type("\b\b\bAda Lovelace");
        menu.Host.Step();
        menu.Click($"{Online}/SignIn");

        Assert.True(menu.Services.HasChosenDisplayName);
        Assert.Equal("Signed in as Ada Lovelace", menu.TextOf($"{Online}/Status"));
        // The menu asked once by itself when it opened, and the button asked again with the new
        // name.
        Assert.Equal(2, menu.Services.SignInRequests);
    }

    [Fact]
    public void ARefusedNameIsSaidAndTheOldOneStays()
    {
        var menu = new Menu(new InMemoryGameServices("ada"));
        var field = menu.Find($"{Online}/Name").GetComponent<TextField>()!;

        field.Value = "a:b";
        menu.Click($"{Online}/SignIn");

        Assert.False(menu.Services.HasChosenDisplayName);
        // The refused text does not stay in the field, which goes back to the name still in use.
        Assert.Equal("ada", field.Value);
        Assert.Equal("A name cannot hold ':'", menu.TextOf("Canvas/Popups/Message/Label"));
    }

    [Fact]
    public void TheAchievementsAndLeaderboardScreensAreDrawnFromTheService()
    {
        var menu = new Menu(new InMemoryGameServices("Ada", new InMemoryMatchmaker()));
        // Full progress unlocks this achievement. Nothing is reported for the Hourglass, so the
        // list must show one of each state.
        menu.Services.ReportProgress(BrassveilResources.achievement_timer, 100.0, null!);
        menu.Services.ReportScore(120, BrassveilResources.leaderboard_clock, null!);

        menu.Click($"{Online}/Achievements");
        string achievements = menu.TextOf("Canvas/OnlineScreens/Achievements/List");
        Assert.Contains("Timer: score 100  -  unlocked", achievements, StringComparison.Ordinal);
        Assert.Contains("Hourglass: score 50  -  locked", achievements, StringComparison.Ordinal);

        menu.Click("Canvas/OnlineScreens/Achievements/Close");
        Assert.False(menu.Find("Canvas/OnlineScreens/Achievements").ActiveSelf);

        menu.Click($"{Online}/Leaderboard");
        // Ada is the only one with a score, so she appears both as the first row and as the
        // asker's own rank.
        Assert.Equal("1. Ada  120\n\nYou: rank 1, best 120", menu.TextOf("Canvas/OnlineScreens/Leaderboard/List"));

        // The back key closes the panel as its button does, and leaves the menu where it was.
        menu.Host.SetButton("Cancel", true);
        menu.Host.Step();
        menu.Host.SetButton("Cancel", false);
        menu.Host.Step(2);
        Assert.False(menu.Find("Canvas/OnlineScreens/Leaderboard").ActiveSelf);
        Assert.True(menu.Find("Canvas/Main").ActiveSelf);
    }

    [Fact]
    public void AnInvitationPickedFromThePlayersOnlineAndAcceptedBringsBothIntoOneRoom()
    {
        var matchmaker = new InMemoryMatchmaker();
        var ada = new Menu(new InMemoryGameServices("Ada", matchmaker));
        var bo = new Menu(new InMemoryGameServices("Bo", matchmaker));

        ada.Click($"{Online}/Invite");
        // The pattern also matches null, so the loop goes on while the Match scene is loading and
        // while its list is still empty. It stops after 600 frames, ten seconds, and the checks
        // that follow then fail.
        for (int i = 0; i < 600 && ada.Find("Canvas/Invite/List") is not { Children.Count: > 0 }; i++)
        {
            ada.Host.Step();
            bo.Host.Step();
        }

        Assert.Equal("Match", ada.Host.World.Scenes.ActiveSceneName);
        var invite = ada.Find("Canvas/Invite");
        Assert.True(invite.ActiveSelf);
        var pick = ada.Find("Canvas/Invite/List").Children.Single();
        Assert.Equal("Bo", pick.GetComponentsInSelfAndActiveDescendants<Text>()[0].Content);

        ada.Click("Canvas/Invite/List/" + pick.Name);
        // Only Bo's game has to run for the invitation to show, since the press above already
        // stepped Ada's.
        bo.Host.Step(2);
        Assert.Equal("Ada invites you to a match", bo.TextOf("Canvas/OnlineScreens/Invitation/Text"));
        bo.Click("Canvas/OnlineScreens/Invitation/Accept");
        var facades = new[] { ada, bo }.Select(m => m.Host.World.FindOne<PlayGamesScript>()!).ToArray();
        for (int i = 0; i < 120 && !facades.All(f => f.IsMultiplayer); i++)
        {
            ada.Host.Step();
            bo.Host.Step();
        }

        Assert.All(facades, f => Assert.True(f.IsMultiplayer));
        Assert.True(facades[0].IsServer);
        Assert.Equal("Match", bo.Host.World.Scenes.ActiveSceneName);
        Assert.False(invite.ActiveSelf);
        Assert.Empty(ada.Host.LogRecorder.Errors.Concat(bo.Host.LogRecorder.Errors));
    }

    [Fact]
    public void AnAcceptedInvitationOpensTheMatchSceneThatJoinsTheInvitersRoom()
    {
        var matchmaker = new InMemoryMatchmaker();
        var inviter = new InMemoryGameServices("Cy", matchmaker);
        inviter.SetSignedIn(true);
        var menu = new Menu(new InMemoryGameServices("Ada", matchmaker));
        var room = new RoomRecorder();
        inviter.RealTime.CreateWithInvitationScreen(1, 1, 0, room);
        inviter.RealTime.InvitePlayer(menu.Services.PlayerId);
        // The inviter has no host to step it, so its callbacks are dispatched by hand, here and in
        // the loop below.
        inviter.DispatchCallbacks(e => throw e);
        menu.Host.Step(2);

        Assert.True(menu.Find("Canvas/OnlineScreens/Invitation").ActiveSelf);
        Assert.Equal("Cy invites you to a match", menu.TextOf("Canvas/OnlineScreens/Invitation/Text"));

        menu.Click("Canvas/OnlineScreens/Invitation/Accept");
        for (int i = 0; i < 120 && !room.Connected; i++)
        {
            menu.Host.Step();
            inviter.DispatchCallbacks(e => throw e);
        }

        Assert.Equal("Match", menu.Host.World.Scenes.ActiveSceneName);
        Assert.True(room.Connected);
        Assert.Empty(menu.Host.LogRecorder.Errors);
    }

    [Theory]
    [InlineData("Quick")]
    [InlineData("Invite")]
    [InlineData("Accept")]
    public void EveryWayIntoAMatchGoesBehindTheLoadingViewAndTakesNoOtherWayOnTheWay(string way)
    {
        var matchmaker = new InMemoryMatchmaker();
        var menu = new Menu(new InMemoryGameServices("Ada", matchmaker));
        string button = $"{Online}/{way}";
        // Accepting needs an invitation on show first, so another player opens a room and invites
        // this one, and the button pressed is the one on the invitation.
        if (way == "Accept")
        {
            var inviter = new InMemoryGameServices("Cy", matchmaker);
            inviter.SetSignedIn(true);
            inviter.RealTime.CreateWithInvitationScreen(1, 1, 0, new RoomRecorder());
            inviter.RealTime.InvitePlayer(menu.Services.PlayerId);
            inviter.DispatchCallbacks(e => throw e);
            menu.Host.Step(2);
            button = "Canvas/OnlineScreens/Invitation/Accept";
        }

        // The menu's view hides (0.3 s), then the loading view shows (0.3 s). A press of another
        // way meanwhile would queue another kind of room.
        string other = $"{Online}/{(way == "Invite" ? "Quick" : "Invite")}";
        // Both presses fall in the same frame, before any fade has begun. The two fades of 0.3 s
        // make 36 frames at 60 a second.
        LoadingWay.Take(menu.Host, () =>
        {
            menu.Find(button).GetComponent<Button>()!.Click();
            menu.Find(other).GetComponent<Button>()!.Click();
        }, "Match", fadeFrames: 36);
        menu.Host.Step(60);

        Assert.Equal(way == "Invite" ? 1 : 0, menu.Services.InvitationScreenOpened);
        // Quick and Invite are still waiting for an opponent after a second. An accepted
        // invitation leads to a room whose inviter is already there, so setting up is over.
        Assert.Equal(way != "Accept", menu.Host.World.FindOne<PlayGamesScript>()!.IsSettingUpRoom);
        Assert.Empty(menu.Host.LogRecorder.Errors);
    }

    [Fact]
    public void TheSignInLineSaysWhySignInFailedUntilAnotherNameIsTaken()
    {
        // The menu's own attempt at opening fails, which puts the reason on the line before
        // anything is pressed.
        var services = new InMemoryGameServices("root") { SignInSucceeds = false };
        var menu = new Menu(services);
        Assert.Equal("Not signed in: Sign-in was refused", menu.TextOf($"{Online}/Status"));

        services.SignInSucceeds = true;
        var field = menu.Find($"{Online}/Name").GetComponent<TextField>()!;
        field.Value = "rootless";
        menu.Click($"{Online}/SignIn");
        Assert.Equal("Signed in as rootless", menu.TextOf($"{Online}/Status"));
    }

    [Fact]
    public void OfflineTheMenuSaysSoAndAMatchExplainsInsteadOfWaiting()
    {
        var menu = new Menu(new InMemoryGameServices("Ada", new InMemoryMatchmaker()) { IsOffline = true });
        Assert.Equal("Offline", menu.TextOf($"{Online}/Status"));
        // Being offline is noticed before a request is made, so not even a failing one is counted.
        Assert.Equal(0, menu.Services.SignInRequests);

        menu.Click($"{Online}/Quick");
        // Goes on while the scene is changing and the view does not exist yet, and also while it
        // exists but is hidden.
        for (int i = 0; i < 600 && menu.Find("Canvas/Failed") is not { ActiveSelf: true }; i++)
        {
            menu.Host.Step();
        }

        Assert.Equal("Match", menu.Host.World.Scenes.ActiveSceneName);
        Assert.True(menu.Find("Canvas/Failed").ActiveSelf);
        Assert.False(menu.Find("Canvas/WaitingRoom").ActiveSelf);
        Assert.Equal("You are not connected to the game services", menu.TextOf("Canvas/Popups/NotConnected/Label"));
    }
}
