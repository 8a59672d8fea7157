using Brassveil.Game.Platform;
using Brassveil.Game.Profile;

namespace Brassveil.Game.Online;

// Sign-in: once at start when the profile says so, and whenever the player asks.
public sealed partial class PlayGamesScript
{
    public const string SignInFailed = "Could not connect to Google Play Games";

    private Action<bool, string>? onSignedIn;
    private Action<string>? onConnectionLost;

    /// <summary>True while a sign-in asked for has not been answered yet.</summary>
    public bool IsSigningIn { get; private set; }

    /// <summary>Whether the player is signed in now.</summary>
    public bool IsSignedIn => Client.IsAuthenticated;

    /// <summary>Signs in; each call asks the service again.</summary>
    public void Initialization()
    {
        // The service's client is set up by the host before the first scene; what is left of
        // preparing it here is the request itself.
        IsSigningIn = true;
        onSignedIn ??= OnSignedIn;
        Client.Authenticate(onSignedIn);
    }

    protected override void OnFirstFrame()
    {
        if (user is null)
        {
            Log.Info("The game-services facade has no profile, so it does not sign in by itself");
            return;
        }

        // The very first launch tries; later launches try only if the last sign-in succeeded.
        if (user.GpgConnexion || !user.FirstLaunch)
        {
            Initialization();
        }

        if (!user.FirstLaunch)
        {
            user.FirstLaunch = true;
        }
    }

    private void OnSignedIn(bool success, string error)
    {
        IsSigningIn = false;
        if (success)
        {
            if (user is { GpgConnexion: false })
            {
                user.GpgConnexion = true;
            }

            return;
        }

        onError.Invoke(SignInFailed);
        if (user is { GpgConnexion: true })
        {
            user.GpgConnexion = false;
        }
    }

    private void OnConnectionLost(string message)
    {
        IsSigningIn = false;
        onError.Invoke(message);
    }

    private void ListenToClient()
    {
        onConnectionLost ??= OnConnectionLost;
        Client.ConnectionLost += onConnectionLost;
    }

    private void StopListeningToClient()
    {
        if (onConnectionLost is not null)
        {
            Client.ConnectionLost -= onConnectionLost;
        }
    }
}
