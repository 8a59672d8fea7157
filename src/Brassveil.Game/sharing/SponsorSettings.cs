using System.Text.Json;
using Brassveil.Runtime;

namespace Brassveil.Game.Sharing;

/// <summary>
/// Where the sponsor service is and the key the game presents to it: settings of the deployment,
/// read from the game's settings file and overridden by environment variables. The key is a
/// secret: it goes into the form and nowhere else, and <see cref="Redact"/> keeps it out of any
/// text that might be shown or logged.
/// </summary>
public sealed class SponsorSettings
{
    public const string FileName = "Sponsor.json";

    public const string AddressVariable = "BRASSVEIL_SPONSOR_ADDRESS";

    public const string KeyVariable = "BRASSVEIL_SPONSOR_KEY";

    /// <summary>Scheme and host (and port), no path: https://sponsor.example.org.</summary>
    public string baseAddress = string.Empty;

    public string accessKey = string.Empty;

    /// <summary>The settings of this installation: its settings file, then the environment.</summary>
    public static SponsorSettings ForThisInstall(out string? error) =>
        Load(Path.Combine(GameInfo.AssetsFolder, "settings", FileName), Environment.GetEnvironmentVariable, out error);

    /// <summary>Reads the file when there is one, then lets each variable that is set and not blank win.</summary>
    /// <param name="error">Why the file was refused; the environment still applies.</param>
    public static SponsorSettings Load(string path, Func<string, string?> environment, out string? error)
    {
        var read = new SponsorSettings();
        error = null;
        try
        {
            if (File.Exists(path))
            {
                FieldJson.Overwrite(File.ReadAllText(path), read);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or NotSupportedException)
        {
            // The message of a JSON error quotes no values, so the key cannot leak through it.
            error = $"The sponsor settings in '{path}' couldn't be read: {e.Message}";
            read = new SponsorSettings();
        }

        if (environment(AddressVariable) is { } address && !string.IsNullOrWhiteSpace(address))
        {
            read.baseAddress = address;
        }

        if (environment(KeyVariable) is { } key && !string.IsNullOrWhiteSpace(key))
        {
            read.accessKey = key;
        }

        read.baseAddress = read.baseAddress?.Trim() ?? string.Empty;
        read.accessKey = read.accessKey?.Trim() ?? string.Empty;
        return read;
    }

    /// <summary>
    /// The base address as the links are built from it (without a trailing slash) if it is usable:
    /// absolute, scheme and host only, and HTTPS unless it is this machine's loopback.
    /// </summary>
    public bool TryGetBaseAddress(out string address, out string error)
    {
        address = string.Empty;
        string text = baseAddress.TrimEnd('/');
        if (text.Length == 0)
        {
            error = $"No sponsor service address is set ({AddressVariable} or '{FileName}')";
            return false;
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)
            || string.IsNullOrEmpty(uri.Host)
            || uri.AbsolutePath != "/"
            || uri.Query.Length > 0
            || uri.Fragment.Length > 0
            || uri.UserInfo.Length > 0)
        {
            error = $"The sponsor service address '{Redact(text)}' is not a scheme and host without a path";
            return false;
        }

        if (!Platform.FormPoster.IsAllowed(uri))
        {
            error = $"The sponsor service address '{Redact(text)}' is not HTTPS; plain HTTP is only for this machine's own loopback";
            return false;
        }

        if (accessKey.Length == 0)
        {
            error = $"No sponsor access key is set ({KeyVariable} or '{FileName}')";
            return false;
        }

        address = text;
        error = string.Empty;
        return true;
    }

    /// <summary>The text with every occurrence of the access key masked.</summary>
    public string Redact(string? text) =>
        string.IsNullOrEmpty(text) || accessKey.Length == 0 ? text ?? string.Empty : text.Replace(accessKey, "[key]", StringComparison.Ordinal);
}
