using System.Globalization;
using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>
/// Shows whether the player is signed in, and under which name, on a text label: offline, or why
/// the last sign-in failed, so that a refused name is not only in the log. It changes the text
/// only when the state does.
/// </summary>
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

    [Setting]
    private string failedFormat = "Not signed in: {0}";

    [Setting]
    private string offlineText = "Offline";

    private PlayGamesScript? facade;
    private int shownState = -1;
    private string? shownDetail;

    protected override void OnFrame()
    {
        facade = facade is { IsDestroyed: false } ? facade : World.FindOne<PlayGamesScript>();
        if (facade is null || label is null)
        {
            return;
        }

        int state = facade.IsSignedIn ? 2 : facade.IsSigningIn ? 1 : facade.IsOffline ? 3 : 0;
        string? detail = state switch
        {
            2 => facade.DisplayName,
            0 => facade.SignInError,
            _ => null,
        };
        if (state == shownState && ReferenceEquals(detail, shownDetail))
        {
            return;
        }

        shownState = state;
        shownDetail = detail;
        label.SetText(state switch
        {
            2 => string.Format(CultureInfo.InvariantCulture, signedInFormat, detail),
            1 => signingInText,
            3 => offlineText,
            _ when detail is not null => string.Format(CultureInfo.InvariantCulture, failedFormat, detail),
            _ => signedOutText,
        });
    }
}
