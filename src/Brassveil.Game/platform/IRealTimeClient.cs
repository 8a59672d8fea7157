namespace Brassveil.Game.Platform;

/// <summary>The real-time side of the game services: one room at a time, one player against one opponent.</summary>
public interface IRealTimeClient
{
    /// <summary>Asks for an automatically matched room; the listener hears its setup, connection and messages.</summary>
    void CreateQuickGame(int minOpponents, int maxOpponents, int gameVariant, IRealTimeRoomListener listener);

    /// <summary>Lets the player pick an opponent, then sets up a room with them.</summary>
    void CreateWithInvitationScreen(int minOpponents, int maxOpponents, int gameVariant, IRealTimeRoomListener listener);

    /// <summary>Shows the waiting-room screen of the room being set up.</summary>
    void ShowWaitingRoomUI();

    /// <summary>The room's connected participants, in the one order every phone of the room sees.</summary>
    IReadOnlyList<Participant> GetConnectedParticipants();

    /// <summary>This phone's own participant in the current room; null outside a room.</summary>
    Participant? GetSelf();

    /// <summary>Sends the bytes to every other participant; unreliable messages may be lost or reordered.</summary>
    void SendMessageToAll(bool reliable, byte[] data);

    void LeaveRoom();
}
