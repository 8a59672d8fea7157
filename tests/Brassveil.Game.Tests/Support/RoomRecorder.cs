using Brassveil.Game.Platform;

namespace Brassveil.Game.Tests.Support;

/// <summary>A room member that only writes down what the room tells it, in order.</summary>
internal sealed class RoomRecorder : IRealTimeRoomListener
{
    public List<string> Events { get; } = [];

    public bool Connected => Events.Contains("connected True");

    public void OnRoomSetupProgress(float percent) => Events.Add($"progress {percent}");

    public void OnRoomConnected(bool success) => Events.Add($"connected {success}");

    public void OnLeftRoom() => Events.Add("left");

    public void OnParticipantLeft(Participant participant) => Events.Add($"participant left {participant.DisplayName}");

    public void OnPeersConnected(string[] participantIds) => Events.Add("peers connected");

    public void OnPeersDisconnected(string[] participantIds) => Events.Add("peers disconnected");

    public void OnRealTimeMessageReceived(bool isReliable, string senderId, byte[] data) => Events.Add("message");
}
