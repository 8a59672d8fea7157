/*
 * Runs the in-memory game services with two or three clients that share one matchmaker, which is
 * how they find each other's rooms, invitations and scores. Calls on a client queue their results,
 * and the tests see them only once that client's callbacks are dispatched, so a step is followed
 * by Drain before its result is checked. RoomRecorder takes the place of a game as the room's
 * listener and keeps what it was told as text. Display names are checked at the end, without a
 * matchmaker.
 */
using Brassveil.Game.Platform;
using Brassveil.Game.Tests.Support;

namespace Brassveil.Game.Tests.Online;

public sealed class InMemoryServicesTests
{
    [Fact]
    public void AnInvitedPlayerWhoAcceptsMeetsTheInviterInARoomThatListsTheInviterFirst()
    {
        var (ada, bo, _) = SignedInPair();
        var adaRoom = new RoomRecorder();
        var boRoom = new RoomRecorder();
        var screens = new List<GameServicesScreen>();
        var invitations = new List<Invitation>();
        ada.ScreenRequested += screens.Add;
        bo.InvitationReceived += invitations.Add;

        ada.RealTime.CreateWithInvitationScreen(1, 1, 0, adaRoom);
        Drain(ada, bo);
        Assert.Equal([GameServicesScreen.Invitation], screens);

        IReadOnlyList<OnlinePlayer> online = [];
        ada.LoadPlayersOnline((_, players) => online = players);
        Drain(ada, bo);
        Assert.Equal([new OnlinePlayer(bo.PlayerId, "Bo")], online);

        ada.RealTime.InvitePlayer(bo.PlayerId);
        Drain(ada, bo);
        var invitation = Assert.Single(invitations);
        Assert.Equal("Ada", invitation.Inviter.DisplayName);

        bo.RealTime.AcceptInvitation(invitation.InvitationId, boRoom);
        Drain(ada, bo);
        // The filter leaves out other kinds of event, so this demands exactly one connection
        // report for the room, and a successful one.
        Assert.Equal(["connected True"], adaRoom.Events.Where(e => e.StartsWith("connected", StringComparison.Ordinal)));
        Assert.Equal(["connected True"], boRoom.Events.Where(e => e.StartsWith("connected", StringComparison.Ordinal)));
        // Bo's own client is asked, so a list that put the local player first would show here as
        // Bo, Ada.
        Assert.Equal(["Ada", "Bo"], bo.RealTime.GetConnectedParticipants().Select(p => p.DisplayName));
        Assert.Equal("Bo", bo.RealTime.GetSelf()!.DisplayName);
    }

    [Fact]
    public void ADeclineOrAClosedInvitationScreenFailsTheInvitersRoom()
    {
        var (ada, bo, _) = SignedInPair();
        var declined = new RoomRecorder();
        var closed = new RoomRecorder();
        Invitation? invitation = null;
        bo.InvitationReceived += i => invitation = i;

        ada.RealTime.CreateWithInvitationScreen(1, 1, 0, declined);
        ada.RealTime.InvitePlayer(bo.PlayerId);
        Drain(ada, bo);
        bo.RealTime.DeclineInvitation(invitation!.InvitationId);
        Drain(ada, bo);

        // Ada's declined room has been drained by now, so the second request starts with no other
        // room pending.
        ada.RealTime.CreateWithInvitationScreen(1, 1, 0, closed);
        ada.RealTime.CancelInvitationScreen();
        Drain(ada, bo);

        Assert.Contains("connected False", declined.Events);
        Assert.Equal(["connected False"], closed.Events);
        Assert.Null(bo.RealTime.GetSelf());

        // The declined invitation cannot be taken up later.
        var late = new RoomRecorder();
        bo.RealTime.AcceptInvitation(invitation.InvitationId, late);
        Drain(ada, bo);
        Assert.Equal(["connected False"], late.Events);
    }

    [Fact]
    public void TheLeaderboardRanksEachPlayersBestAndNamesTheAskersOwnRank()
    {
        var (ada, bo, matchmaker) = SignedInPair();
        var cy = new InMemoryGameServices("Cy", matchmaker);
        cy.SetSignedIn(true);
        // Ada's 40 gives way to her 90, and Cy's 999 belongs to another board, so "board" ranks Bo
        // 120, Ada 90, Cy 10. With two rows asked for, Cy is third and appears only as the asker's
        // own entry.
        ada.ReportScore(40, "board", null!);
        ada.ReportScore(90, "board", null!);
        bo.ReportScore(120, "board", null!);
        cy.ReportScore(10, "board", null!);
        cy.ReportScore(999, "other", null!);
        LeaderboardPage? page = null;

        cy.LoadLeaderboard("board", 2, (_, p) => page = p);
        cy.DispatchCallbacks(e => throw e);

        Assert.Equal([new LeaderboardEntry(1, "Bo", 120), new LeaderboardEntry(2, "Ada", 90)], page!.Top);
        Assert.Equal(new LeaderboardEntry(3, "Cy", 10), page.Own);
    }

    [Fact]
    public void ALostConnectionLeavesTheRoomFirstThenSignsOutAndSaysWhy()
    {
        var (ada, bo, _) = SignedInPair();
        var adaRoom = new RoomRecorder();
        var boRoom = new RoomRecorder();
        ada.RealTime.CreateQuickGame(1, 1, 0, adaRoom);
        bo.RealTime.CreateQuickGame(1, 1, 0, boRoom);
        Drain(ada, bo);
        var told = new List<string>();
        ada.ConnectionLost += m => told.Add($"lost: {m}");
        // Clears what connecting wrote, so that only the events of the lost connection remain to
        // be compared.
        adaRoom.Events.Clear();

        ada.LoseConnection("The game service stopped answering");
        // Added after the call and still heard, because the event is raised during dispatch. The
        // handler notes what the room had been told by then, which proves that "left" came before
        // the event.
        ada.ConnectionLost += _ => told.Add($"room events then: {string.Join(",", adaRoom.Events)}");
        Drain(ada, bo);

        Assert.False(ada.IsAuthenticated);
        Assert.Equal(["lost: The game service stopped answering", "room events then: left"], told);
        Assert.Contains("participant left Ada", boRoom.Events);
    }

    /// <summary>
    /// A null second column means the name is accepted. The last name has 21 letters, one over the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData("Ada", null)]
    [InlineData("Jean-Luc 2", null)]
    [InlineData("", "Type a name")]
    [InlineData(" Ada", "A name cannot start or end with a space")]
    [InlineData("Ada:1", "A name cannot hold ':'")]
    [InlineData("abcdefghijklmnopqrstu", "A name has at most 20 characters")]
    public void ADisplayNameIsCheckedBeforeItIsKept(string name, string? refused)
    {
        var client = new InMemoryGameServices("suggested");

        Assert.Equal(refused, client.SetDisplayName(name));
        Assert.Equal(refused is null, client.HasChosenDisplayName);
        Assert.Equal(refused is null ? name : "suggested", client.DisplayName);
    }

    /// <summary>
    /// Spaces at the ends and characters a name cannot hold are dropped, the rest is cut to 20
    /// characters, and "Player" steps in when nothing is left.
    /// </summary>
    [Theory]
    [InlineData("ada", "ada")]
    [InlineData("  ada lovelace  ", "ada lovelace")]
    [InlineData("DOMAIN\\ada", "DOMAINada")]
    [InlineData("@#$", "Player")]
    [InlineData(null, "Player")]
    [InlineData("a_very_long_user_name_indeed", "a_very_long_user_nam")]
    public void TheSuggestedNameIsAValidNameMadeFromTheSystemsUserName(string? user, string suggested)
    {
        Assert.Equal(suggested, PlayerNames.Suggest(user));
        Assert.Null(PlayerNames.Check(PlayerNames.Suggest(user)));
    }

    private static (InMemoryGameServices Ada, InMemoryGameServices Bo, InMemoryMatchmaker Matchmaker) SignedInPair()
    {
        var matchmaker = new InMemoryMatchmaker();
        var ada = new InMemoryGameServices("Ada", matchmaker);
        var bo = new InMemoryGameServices("Bo", matchmaker);
        ada.SetSignedIn(true);
        bo.SetSignedIn(true);
        return (ada, bo, matchmaker);
    }

    /// <summary>
    /// Each client is dispatched once, in the order given, so what a later client queues for an
    /// earlier one waits for the next call. An error handed over by a callback is thrown on and
    /// fails the test.
    /// </summary>
    private static void Drain(params InMemoryGameServices[] clients)
    {
        foreach (var client in clients)
        {
            client.DispatchCallbacks(e => throw e);
        }
    }
}
