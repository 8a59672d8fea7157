using System.Diagnostics;
using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>
/// Opens web pages with the system's handler (xdg-open, open, explorer). Only absolute http and
/// https addresses pass, and the address goes to the handler as one argument, never through a shell.
/// </summary>
internal sealed class SystemWebPageOpener(Log log, RuntimePlatform platform, Func<ProcessStartInfo, bool>? start = null) : IWebPageOpener
{
    private readonly Func<ProcessStartInfo, bool> start = start ?? StartProcess;

    public bool Open(string url)
    {
        if (!TryValidate(url, out var address))
        {
            log.Error($"Web page '{url}' not opened: only http and https addresses are");
            return false;
        }

        var info = HandlerFor(platform, address);
        try
        {
            return start(info);
        }
        catch (Exception e)
        {
            log.Error($"Web page '{address}' could not be opened: {e.Message}");
            return false;
        }
    }

    /// <summary>An absolute http or https address with a host and nothing a handler could read as options.</summary>
    public static bool TryValidate(string? url, out string address)
    {
        address = string.Empty;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl) || url.Any(char.IsWhiteSpace))
        {
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            return false;
        }

        address = uri.AbsoluteUri;
        return true;
    }

    public static ProcessStartInfo HandlerFor(RuntimePlatform platform, string address)
    {
        var info = new ProcessStartInfo(platform switch
        {
            RuntimePlatform.WindowsDesktop => "explorer.exe",
            RuntimePlatform.MacDesktop => "open",
            _ => "xdg-open",
        })
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(address);
        return info;
    }

    /// <summary>Starts the program; the handlers return at once and the page or folder opens on its own.</summary>
    internal static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}
