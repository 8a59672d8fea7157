using System.Text;
using Brassveil.Game.Platform;

namespace Brassveil.Game.Tests.Support;

/// <summary>A room member that only writes down what the room tells it, in order.</summary>
internal sealed class RoomRecorder : IRealTimeRoomListener
{
    public List<string> Events { get; } = [];

    /// <summary>Each match message, with how it travelled: "reliable 4:12".</summary>
    public List<string> Messages { get; } = [];

    public bool Connected => Events.Contains("connected True");

    public void OnRoomSetupProgress(float percent) => Events.Add($"progress {percent}");

    public void OnRoomConnected(bool success) => Events.Add($"connected {success}");

    public void OnLeftRoom() => Events.Add("left");

    public void OnParticipantLeft(Participant participant) => Events.Add($"participant left {participant.DisplayName}");

    public void OnPeersConnected(string[] participantIds) => Events.Add("peers connected");

    public void OnPeersDisconnected(string[] participantIds) => Events.Add("peers disconnected");

    public void OnRealTimeMessageReceived(bool isReliable, string senderId, byte[] data)
    {
        Events.Add("message");
        Messages.Add($"{(isReliable ? "reliable" : "unreliable")} {Encoding.ASCII.GetString(data)}");
    }
}
