using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>Headless runs open no browser: the address is checked and logged instead.</summary>
internal sealed class LoggingWebPageOpener(Log log) : IWebPageOpener
{
    public bool Open(string url)
    {
        if (!SystemWebPageOpener.TryValidate(url, out string address))
        {
            log.Error($"Web page '{url}' not opened: only http and https addresses are");
            return false;
        }

        log.Info($"Web page {address} would open in the browser (headless run)");
        return true;
    }
}
