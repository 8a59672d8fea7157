using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>
/// Starts the match scene's room: signs in first when the player is not signed in yet, waits for
/// the answer, then asks the facade for the room the menu queued.
/// </summary>
public sealed class MatchLobby : Component
{
    /// <summary>Seconds of game time to wait for a sign-in answer before asking anyway (the facade then reports the failure).</summary>
    [Setting]
    private float signInTimeout = 10f;

    protected override void OnFirstFrame()
    {
        if (World.FindOne<PlayGamesScript>() is { } facade)
        {
            StartRoutine(Request(facade));
        }
        else
        {
            Log.Error("The match lobby found no game-services facade", SceneObject);
        }
    }

    private IEnumerator Request(PlayGamesScript facade)
    {
        if (!facade.IsSignedIn && !facade.IsSigningIn && !facade.IsOffline)
        {
            facade.Initialization();
        }

        double giveUp = Clock.TimeExact + signInTimeout;
        while (facade.IsSigningIn && Clock.TimeExact < giveUp)
        {
            yield return null;
        }

        facade.RequestQueuedMatch();
    }
}
