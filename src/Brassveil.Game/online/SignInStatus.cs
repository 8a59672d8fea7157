using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>Shows whether the player is signed in, and under which name, on a text label; it changes the text only when the state does.</summary>
public sealed class SignInStatus : Component
{
    [Setting]
    private Text? label;

    [Setting]
    private string signedInFormat = "Signed in as {0}";

    [Setting]
    private string signingInText = "Signing in...";

    [Setting]
    private string signedOutText = "Not signed in";

    private PlayGamesScript? facade;
    private int shownState = -1;
    private string? shownName;

    protected override void OnFrame()
    {
        facade = facade is { IsDestroyed: false } ? facade : World.FindOne<PlayGamesScript>();
        if (facade is null || label is null)
        {
            return;
        }

        int state = facade.IsSignedIn ? 2 : facade.IsSigningIn ? 1 : 0;
        string name = facade.DisplayName;
        if (state == shownState && (state != 2 || ReferenceEquals(name, shownName)))
        {
            return;
        }

        shownState = state;
        shownName = name;
        label.SetText(state switch
        {
            2 => string.Format(System.Globalization.CultureInfo.InvariantCulture, signedInFormat, name),
            1 => signingInText,
            _ => signedOutText,
        });
    }
}
