using System.Diagnostics;
using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>
/// Copies pictures through xclip on an X11 desktop, where it is installed: the window's own
/// clipboard takes text only. xclip is started directly (no shell) with the file's full path as
/// one argument, and it keeps serving the picture after this returns.
/// </summary>
internal sealed class XclipPictureClipboard(Log log, string? xclip, Func<ProcessStartInfo, bool>? start = null) : IPictureClipboard
{
    private readonly Func<ProcessStartInfo, bool> start = start ?? SystemWebPageOpener.StartProcess;

    public bool CanCopyPictures => xclip is not null;

    /// <summary>The one for this system: xclip when the platform is Linux and xclip is on the PATH.</summary>
    public static XclipPictureClipboard ForThisSystem(Log log, RuntimePlatform platform) =>
        new(log, platform == RuntimePlatform.LinuxDesktop ? FindOnPath("xclip", Environment.GetEnvironmentVariable("PATH")) : null);

    public bool CopyPicture(string pngPath)
    {
        if (xclip is null)
        {
            return false;
        }

        if (!Path.IsPathFullyQualified(pngPath) || !File.Exists(pngPath))
        {
            log.Error($"Picture '{pngPath}' not copied: it is not an existing file given by its full path");
            return false;
        }

        var info = new ProcessStartInfo(xclip) { UseShellExecute = false };
        foreach (string argument in (ReadOnlySpan<string>)["-selection", "clipboard", "-target", "image/png", "-in", pngPath])
        {
            info.ArgumentList.Add(argument);
        }

        try
        {
            return start(info);
        }
        catch (Exception e)
        {
            log.Error($"Picture '{pngPath}' could not be copied: {e.Message}");
            return false;
        }
    }

    /// <summary>The full path of an executable file of that name in one of the PATH's folders, or null.</summary>
    public static string? FindOnPath(string program, string? path)
    {
        foreach (string folder in (path ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathFullyQualified(folder))
            {
                // A relative PATH entry would make the program depend on the working folder.
                continue;
            }

            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
            {
                return candidate;
            }
        }

        return null;
    }
}
