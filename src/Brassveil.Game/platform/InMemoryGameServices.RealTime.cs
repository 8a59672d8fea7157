/*
 * Sends each real-time request to the matchmaker while the client has no room, and to its Room
 * once it has one. InMemoryRoom sets and clears Room as members are added and leave; this code
 * only reads it. A request that cannot start a room posts OnRoomConnected(false), so the listener
 * hears the failure from DispatchCallbacks and not inside the call.
 */
namespace Brassveil.Game.Platform;

// The real-time side: quick match and invitations through the shared matchmaker, and the room.
public sealed partial class InMemoryGameServices
{
    /// <summary>
    /// Kept from CreateWithInvitationScreen until the player chooses or cancels; null means no
    /// choice is awaited.
    /// </summary>
    private (int Variant, IRealTimeRoomListener Listener)? invitationScreen;

    public void CreateQuickGame(int minOpponents, int maxOpponents, int gameVariant, IRealTimeRoomListener listener)
    {
        if (matchmaker is null || Room is not null)
        {
            Post(() => listener.OnRoomConnected(false));
            return;
        }

        matchmaker.Join(this, gameVariant, listener);
    }

    public void CreateWithInvitationScreen(int minOpponents, int maxOpponents, int gameVariant, IRealTimeRoomListener listener)
    {
        InvitationScreenOpened++;
        invitationScreen = (gameVariant, listener);
        Request(GameServicesScreen.Invitation);
    }

    public void InvitePlayer(string playerId)
    {
        if (invitationScreen is not { } request)
        {
            return;
        }

        // Cleared first, so one screen gives one outcome: a later InvitePlayer or
        // CancelInvitationScreen finds null and does nothing.
        invitationScreen = null;
        if (matchmaker is null || Room is not null || !matchmaker.Invite(this, playerId, request.Variant, request.Listener))
        {
            Post(() => request.Listener.OnRoomConnected(false));
        }
    }

    public void CancelInvitationScreen()
    {
        if (invitationScreen is { } request)
        {
            invitationScreen = null;
            Post(() => request.Listener.OnRoomConnected(false));
        }
    }

    public void AcceptInvitation(string invitationId, IRealTimeRoomListener listener)
    {
        // Room is tested before Accept, which uses the invitation up; a client already in a room
        // fails but leaves the invitation open.
        if (matchmaker is null || Room is not null || !matchmaker.Accept(this, invitationId, listener))
        {
            Post(() => listener.OnRoomConnected(false));
        }
    }

    public void DeclineInvitation(string invitationId) => matchmaker?.Decline(this, invitationId);

    public void ShowWaitingRoomUI()
    {
        WaitingRoomScreenOpened++;
        Request(GameServicesScreen.WaitingRoom);
    }

    public IReadOnlyList<Participant> GetConnectedParticipants() => Room?.Participants ?? [];

    public Participant? GetSelf() => Room?.ParticipantOf(this);

    public void SendMessageToAll(bool reliable, ReadOnlySpan<byte> data) => Room?.Broadcast(this, reliable, data);

    public void LeaveRoom()
    {
        if (Room is { } room)
        {
            room.Leave(this);
        }
        else
        {
            // Without a room only pending requests are withdrawn, and OnLeftRoom is not posted.
            matchmaker?.Cancel(this);
        }
    }
}
