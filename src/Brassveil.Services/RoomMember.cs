namespace Brassveil.Services;

/// <summary>One participant of a room as the server lists it.</summary>
internal sealed record RoomMember(string ParticipantId, string DisplayName);
