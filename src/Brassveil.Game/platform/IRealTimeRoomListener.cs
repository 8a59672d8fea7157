namespace Brassveil.Game.Platform;

/// <summary>
/// What a real-time room reports to the game. The client calls every method on the frame thread,
/// while it drains its callbacks (<see cref="IGameServicesClient.DispatchCallbacks"/>).
/// </summary>
public interface IRealTimeRoomListener
{
    /// <summary>Setup progress in percent, 0 to 100.</summary>
    void OnRoomSetupProgress(float percent);

    void OnRoomConnected(bool success);

    /// <summary>This phone has left the room, by its own request or not.</summary>
    void OnLeftRoom();

    void OnParticipantLeft(Participant participant);

    void OnPeersConnected(string[] participantIds);

    void OnPeersDisconnected(string[] participantIds);

    /// <summary>A match message from another participant; the sender id is the room's, not the message's.</summary>
    void OnRealTimeMessageReceived(bool isReliable, string senderId, byte[] data);
}
