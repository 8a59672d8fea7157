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

    /// <summary>True when the game runs without any game service.</summary>
    public bool IsOffline => Client.IsOffline;

    /// <summary>Why the last sign-in failed or the service was lost, until the next attempt; null otherwise.</summary>
    public string? SignInError { get; private set; }

    /// <summary>The name the player signs in with (chosen, or suggested from the system's user name).</summary>
    public string DisplayName => Client.DisplayName;

    /// <summary>Whether the player has chosen a name yet.</summary>
    public bool HasChosenDisplayName => Client.HasChosenDisplayName;

    /// <summary>Keeps the name and signs in again under it; returns why the name was refused, or null.</summary>
    public string? ChangeDisplayName(string name)
    {
        string? refused = Client.SetDisplayName(name);
        if (refused is null)
        {
            Initialization();
        }

        return refused;
    }

    /// <summary>Signs in; each call asks the service again.</summary>
    public void Initialization()
    {
        // The service's client is set up by the host before the first scene; what is left of
        // preparing it here is the request itself.
        IsSigningIn = true;
        SignInError = null;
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

        // The flags are those of the saved profile, whichever scene came first and whether or not
        // a displayer has read it yet.
        user.Load();

        // The very first launch tries; later launches try only if the last sign-in succeeded.
        // Without a service there is nothing to try, and no failure to announce.
        if (!IsOffline && (user.GpgConnexion || !user.FirstLaunch))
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
        SignInError = success ? null : string.IsNullOrEmpty(error) ? SignInFailed : error;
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
        SignInError = message;
        onError.Invoke(message);
        if (roomUnderWay)
        {
            roomUnderWay = false;
            onRoomFailed.Invoke();
        }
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
