using System.Diagnostics;
using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>Opens a folder with the system's handler (the same ones that open web pages); the path goes to it as one argument, never through a shell.</summary>
internal sealed class SystemFolderOpener(Log log, RuntimePlatform platform, Func<ProcessStartInfo, bool>? start = null) : IFolderOpener
{
    private readonly Func<ProcessStartInfo, bool> start = start ?? SystemWebPageOpener.StartProcess;

    public bool Open(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder) || !Path.IsPathFullyQualified(folder) || folder.Any(char.IsControl) || !Directory.Exists(folder))
        {
            log.Error($"Folder '{folder}' not opened: it is not an existing folder given by its full path");
            return false;
        }

        try
        {
            return start(SystemWebPageOpener.HandlerFor(platform, folder));
        }
        catch (Exception e)
        {
            log.Error($"Folder '{folder}' could not be opened: {e.Message}");
            return false;
        }
    }
}
