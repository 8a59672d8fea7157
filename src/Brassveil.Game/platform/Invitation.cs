namespace Brassveil.Game.Platform;

/// <summary>An invitation to a room that another player sent to this one, open until accepted or declined.</summary>
public sealed record Invitation(string InvitationId, OnlinePlayer Inviter, int GameVariant);
