/*
 * Shortens the server's room setup timeout to 300 ms, so that a room left incomplete fails within
 * a test's wait. One test leaves a quick match without a partner, the other leaves an invitation
 * unanswered; both then check that nothing of the failed room lingers. The timeout also holds for
 * rooms meant to succeed here, so their players must be pumped together promptly.
 */
namespace Brassveil.Services.Tests.Network;

/// <summary>A room that never completes fails after the setup timeout, and what was waiting is let go.</summary>
public sealed class SetupTimeoutTests() : SignedInPair(new ServerOptions { RoomSetupTimeout = TimeSpan.FromMilliseconds(300) })
{
    [Fact]
    public void A_quick_match_nobody_joins_fails_and_the_player_may_ask_again()
    {
        ann.Client.RealTime.CreateQuickGame(1, 1, 0, ann.Room);
        Pump.Until(() => ann.Room.Events.Contains("failed"), "the lonely quick match fails", ann);

        // Drops the first "failed", so the listener starts empty for the retry.
        ann.Room.Events.Clear();
        Pump.QuickMatch(ann, bob);
        Assert.Equal(["Ann", "Bob"], bob.Client.RealTime.GetConnectedParticipants().Select(p => p.DisplayName));
    }

    [Fact]
    public void An_invitation_left_unanswered_fails_the_inviters_room_and_can_no_longer_be_accepted()
    {
        ann.Client.RealTime.CreateWithInvitationScreen(1, 1, 0, ann.Room);
        ann.Client.RealTime.InvitePlayer(bob.Client.PlayerId);
        // Both conditions are needed: Bob must hold the invitation, or there would be no id to
        // accept late.
        Pump.Until(() => ann.Room.Events.Contains("failed") && bob.Invitations.Count == 1, "the invitation times out", ann, bob);

        bob.Client.RealTime.AcceptInvitation(bob.Invitations[0].InvitationId, bob.Room);
        Pump.Until(() => bob.Room.Events.Count > 0, "the late accept is answered", bob);
        Assert.Equal(["failed"], bob.Room.Events);
        Assert.Null(ann.Client.RealTime.GetSelf());
    }
}
