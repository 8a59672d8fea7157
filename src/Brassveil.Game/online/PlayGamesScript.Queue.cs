namespace Brassveil.Game.Online;

// The menu chooses how to find a room, then loads the match scene, whose lobby asks for it: the
// balls of a room are made in the scene that is active when it connects.
public sealed partial class PlayGamesScript
{
    private MatchRequest queuedMatch = MatchRequest.QuickGame;
    private string? queuedInvitation;

    public void QueueQuickGame() => Queue(MatchRequest.QuickGame, null);

    public void QueueInvitationScreen() => Queue(MatchRequest.InvitationScreen, null);

    public void QueueAcceptInvitation(string invitationId) => Queue(MatchRequest.AcceptInvitation, invitationId);

    /// <summary>Asks for the room that was queued (a quick match when nothing was), and forgets the choice.</summary>
    public void RequestQueuedMatch()
    {
        var request = queuedMatch;
        string? invitation = queuedInvitation;
        Queue(MatchRequest.QuickGame, null);
        switch (request)
        {
            case MatchRequest.InvitationScreen:
                CreateWithInvitationScreen();
                break;
            case MatchRequest.AcceptInvitation when invitation is not null:
                AcceptInvitation(invitation);
                break;
            default:
                CreateQuickGame();
                break;
        }
    }

    private void Queue(MatchRequest request, string? invitationId)
    {
        queuedMatch = request;
        queuedInvitation = invitationId;
    }
}
