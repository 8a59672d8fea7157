namespace Brassveil.Game.Platform;

/// <summary>One player of a real-time room as the game services name them.</summary>
public sealed class Participant(string participantId, string displayName)
{
    /// <summary>The room's id for this player; the same on both phones of a match.</summary>
    public string ParticipantId { get; } = participantId;

    public string DisplayName { get; } = displayName;

    public override string ToString() => $"{DisplayName} ({ParticipantId})";
}
