namespace Brassveil.Game.Online;

/// <summary>The score state of one participant of a match.</summary>
public sealed class ParticipantPlayerData(string participantId, bool isLocalPlayer, bool isServer)
{
    public string ParticipantId { get; set; } = participantId;

    public bool IsLocalPlayer { get; set; } = isLocalPlayer;

    public bool IsServer { get; set; } = isServer;

    public int Score { get; set; }

    public bool Lose { get; set; }
}
