using Brassveil.Game.Platform;
using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>The facade's record of one participant of the room: who they are, their ball, and their role.</summary>
public sealed class ParticipantPlayer2(Participant participant, string participantId, SceneObject? instance, bool isLocalPlayer, bool isServer)
{
    public Participant Participant { get; set; } = participant;

    public string ParticipantId { get; set; } = participantId;

    /// <summary>The ball made for this participant; null when the facade has no ball template.</summary>
    public SceneObject? Instance { get; set; } = instance;

    public bool IsLocalPlayer { get; set; } = isLocalPlayer;

    public bool IsServer { get; set; } = isServer;
}
