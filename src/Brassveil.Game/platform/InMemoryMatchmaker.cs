/*
 * Turns two clients' requests into one InMemoryRoom, either from the quick-match queue or from an
 * accepted invitation; both paths end in Open. Listeners are reached only through Post on the
 * client they belong to, so one client's call does not run another's listener directly. Once a
 * room is open the matchmaker keeps no reference to it; the clients hold it in Room. The lists
 * have no lock, so clients sharing a matchmaker must not call it concurrently.
 */
namespace Brassveil.Game.Platform;

/// <summary>
/// The in-memory service's meeting place: it knows every client made with it, pairs those that
/// ask for a quick match of the same game variant (first come, first listed), and carries
/// invitations (the inviter listed first).
/// </summary>
public sealed class InMemoryMatchmaker
{
    private readonly List<InMemoryGameServices> clients = [];
    /// <summary>
    /// Holds at most one entry per variant, because Join pairs a second request at once, and at
    /// most one per client.
    /// </summary>
    private readonly List<(InMemoryGameServices Client, int Variant, IRealTimeRoomListener Listener)> waiting = [];
    private readonly List<OpenInvitation> invitations = [];
    /// <summary>
    /// Counts across all rooms of this matchmaker: the first room gets p1 and p2, the next p3 and
    /// p4.
    /// </summary>
    private int nextParticipant;
    private int nextInvitation;

    internal IReadOnlyList<InMemoryGameServices> Clients => clients;

    internal string Register(InMemoryGameServices client)
    {
        clients.Add(client);
        // Clients are never removed, so the count after adding is a unique number, starting at
        // player1.
        return $"player{clients.Count}";
    }

    internal List<OnlinePlayer> PlayersOnline(InMemoryGameServices asking) =>
        [.. clients.Where(c => c != asking && c.IsAuthenticated).Select(c => new OnlinePlayer(c.PlayerId, c.DisplayName))];

    internal void Join(InMemoryGameServices client, int gameVariant, IRealTimeRoomListener listener)
    {
        // Without this, a client asking twice for the same variant would find its own entry and be
        // paired with itself.
        Cancel(client);
        client.Post(() => listener.OnRoomSetupProgress(20f));
        int other = waiting.FindIndex(w => w.Variant == gameVariant);
        if (other < 0)
        {
            waiting.Add((client, gameVariant, listener));
            return;
        }

        var first = waiting[other];
        waiting.RemoveAt(other);
        // The client that waited goes first and gets the lower participant number.
        Open(first.Client, first.Listener, client, listener);
    }

    internal bool Invite(InMemoryGameServices inviter, string playerId, int gameVariant, IRealTimeRoomListener listener)
    {
        var invitee = clients.Find(c => c.PlayerId == playerId && c != inviter && c.IsAuthenticated);
        if (invitee is null)
        {
            return false;
        }

        // Done only once the invitee is found, so a failed invitation keeps the inviter's place in
        // the queue. It also drops an earlier invitation, leaving one open per inviter.
        Cancel(inviter);
        var invitation = new Invitation($"inv{++nextInvitation}", new OnlinePlayer(inviter.PlayerId, inviter.DisplayName), gameVariant);
        invitations.Add(new OpenInvitation(invitation, inviter, invitee, listener));
        inviter.Post(() => listener.OnRoomSetupProgress(20f));
        invitee.Invited(invitation);
        return true;
    }

    internal bool Accept(InMemoryGameServices invitee, string invitationId, IRealTimeRoomListener listener)
    {
        // The invitee must match as well as the id, so a client cannot accept an invitation sent
        // to another.
        int index = invitations.FindIndex(i => i.Invitation.InvitationId == invitationId && i.Invitee == invitee);
        if (index < 0)
        {
            return false;
        }

        var open = invitations[index];
        invitations.RemoveAt(index);
        // The inviter may have entered another room or signed out since inviting. The invitation
        // is already removed, so it is used up even when this fails.
        if (open.Inviter.Room is not null || !open.Inviter.IsAuthenticated)
        {
            return false;
        }

        invitee.Post(() => listener.OnRoomSetupProgress(20f));
        Open(open.Inviter, open.Listener, invitee, listener);
        return true;
    }

    internal void Decline(InMemoryGameServices invitee, string invitationId)
    {
        int index = invitations.FindIndex(i => i.Invitation.InvitationId == invitationId && i.Invitee == invitee);
        if (index >= 0)
        {
            var open = invitations[index];
            invitations.RemoveAt(index);
            open.Inviter.Post(() => open.Listener.OnRoomConnected(false));
        }
    }

    /// <summary>Withdraws whatever the client was waiting for: its place in the queue and the invitations it sent.</summary>
    internal void Cancel(InMemoryGameServices client)
    {
        // No callback is posted for what is withdrawn; an invitee who accepts afterwards gets
        // false from Accept.
        waiting.RemoveAll(w => w.Client == client);
        invitations.RemoveAll(i => i.Inviter == client);
    }

    private void Open(InMemoryGameServices first, IRealTimeRoomListener firstListener, InMemoryGameServices second, IRealTimeRoomListener secondListener)
    {
        var room = new InMemoryRoom();
        room.Add(first, new Participant($"p{++nextParticipant}", first.DisplayName), firstListener);
        room.Add(second, new Participant($"p{++nextParticipant}", second.DisplayName), secondListener);
        // Must follow both Add calls, since Connect reports only the members present.
        room.Connect();
    }

    private sealed record OpenInvitation(Invitation Invitation, InMemoryGameServices Inviter, InMemoryGameServices Invitee, IRealTimeRoomListener Listener);
}
