namespace Brassveil.Game.Online;

/// <summary>How the match scene finds its room: the player's choice, made in the menu before the scene loads.</summary>
public enum MatchRequest
{
    QuickGame,
    InvitationScreen,
    AcceptInvitation,
}
