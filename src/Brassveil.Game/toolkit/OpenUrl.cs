using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>Opens an authored web page through the host's web opener, which takes only http and https addresses.</summary>
public sealed class OpenUrl : Component
{
    [Setting]
    private string url = "https://brassveil.example/";

    public void Open()
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"'{url}' is not an http or https address, so it is not opened", SceneObject);
            return;
        }

        if (World.GetService<IWebPageOpener>() is not { } opener)
        {
            Log.Error($"No web opener is available to open '{url}'", SceneObject);
            return;
        }

        opener.Open(address.AbsoluteUri);
    }
}
