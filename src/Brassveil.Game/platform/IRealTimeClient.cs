namespace Brassveil.Game.Platform;

/// <summary>The real-time side of the game services: one room at a time, one player against one opponent.</summary>
public interface IRealTimeClient
{
    /// <summary>Asks for an automatically matched room; the listener hears its setup, connection and messages.</summary>
    void CreateQuickGame(int minOpponents, int maxOpponents, int gameVariant, IRealTimeRoomListener listener);

    /// <summary>
    /// Starts a room whose opponent the player picks: the client asks the game for its invitation
    /// screen (<see cref="GameServicesScreen.Invitation"/>), whose choice comes back through
    /// <see cref="InvitePlayer"/> or <see cref="CancelInvitationScreen"/>.
    /// </summary>
    void CreateWithInvitationScreen(int minOpponents, int maxOpponents, int gameVariant, IRealTimeRoomListener listener);

    /// <summary>
    /// Invites the player picked on the invitation screen into the room that
    /// <see cref="CreateWithInvitationScreen"/> started. The room connects when they accept, and
    /// fails (<see cref="IRealTimeRoomListener.OnRoomConnected"/> false) when they decline, leave or
    /// do not answer in time. The inviter is listed first.
    /// </summary>
    void InvitePlayer(string playerId);

    /// <summary>The invitation screen was closed without a choice: the room being started fails.</summary>
    void CancelInvitationScreen();

    /// <summary>Joins the room of a received invitation; a stale one fails through the listener.</summary>
    void AcceptInvitation(string invitationId, IRealTimeRoomListener listener);

    /// <summary>Turns the invitation down; the inviter's room fails.</summary>
    void DeclineInvitation(string invitationId);

    /// <summary>Asks the game to draw the waiting room of the room being set up (<see cref="GameServicesScreen.WaitingRoom"/>).</summary>
    void ShowWaitingRoomUI();

    /// <summary>The room's connected participants, in the one order every phone of the room sees.</summary>
    IReadOnlyList<Participant> GetConnectedParticipants();

    /// <summary>This phone's own participant in the current room; null outside a room.</summary>
    Participant? GetSelf();

    /// <summary>
    /// Sends the bytes to every other participant; unreliable messages may be lost or reordered.
    /// The client copies what it keeps before it returns, so the caller may reuse its buffer.
    /// </summary>
    void SendMessageToAll(bool reliable, ReadOnlySpan<byte> data);

    void LeaveRoom();
}
