using System.Collections;
using Brassveil.Game.Platform;
using Brassveil.Runtime;

namespace Brassveil.Game.Sharing;

/// <summary>
/// Fetches the player's personal sponsor link: posts the deployment's access key to the sponsor
/// service, takes the answer as the token, and builds the link and the message around it. Each
/// request runs on its own; the last to finish leaves its token. The player can then share the
/// message through the share sheet.
/// </summary>
public sealed class Sponsor : Component
{
    public const string TokenPath = "/brassveil/sponsor.php";

    public const string LinkPath = "/brassveil/get/";

    /// <summary>The message template; every "{url}" becomes the link.</summary>
    [Setting]
    private string message = "<message {url}>";

    public GameEvent onError = new();

    private string token = string.Empty;

    /// <summary>Raised with the message once a token has come; scene data shows it and offers to share it.</summary>
    public StringEvent onMessage = new();

    private string? lastMessage;

    public string Token => token;

    public void GenerateToken() => StartRoutine(TokenRoutine());

    /// <summary>Shares the last message built; before any link has come there is nothing to share.</summary>
    public void ShareMessage()
    {
        if (lastMessage is null)
        {
            Log.Info("No sponsor link to share yet");
            return;
        }

        AndroidShare(lastMessage);
    }

    private IEnumerator TokenRoutine()
    {
        var settings = World.GetService<SponsorSettings>() ?? LoadSettings();
        if (!settings.TryGetBaseAddress(out string baseAddress, out string refused))
        {
            onError.Invoke();
            Log.Error(refused, SceneObject);
            yield break;
        }

        KeyValuePair<string, string>[] form = [new("key", settings.accessKey)];
        var request = FormPoster.For(World).Post(new Uri(baseAddress + TokenPath), form);
        yield return request;

        var result = request.Result;
        if (result.Failed)
        {
            onError.Invoke();
            Log.Info(settings.Redact(result.ErrorText));
            yield break;
        }

        token = result.Text;
        string link = baseAddress + LinkPath + token;
        string built = (message ?? string.Empty).Replace("{url}", link, StringComparison.Ordinal);
        lastMessage = built;
        Log.Info(settings.Redact(built));
        onMessage.Invoke(built);
    }

    private void AndroidShare(string text)
    {
        if (World.Platform.IsDevelopment)
        {
            return;
        }

        ShareSheets.Share(World, new ShareRequest(text, null));
    }

    private SponsorSettings LoadSettings()
    {
        var settings = SponsorSettings.ForThisInstall(out string? error);
        if (error is not null)
        {
            Log.Error(error, SceneObject);
        }

        World.SetService(settings);
        return settings;
    }
}
