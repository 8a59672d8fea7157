/*
 * Checks how pictures are copied through xclip, how xclip is found, and how a folder is opened.
 * The helpers take a delegate in place of starting a process, so the tests record each
 * ProcessStartInfo and launch nothing. Refusals are counted through a LogRecorder attached to the
 * same log.
 */
using System.Diagnostics;
using Brassveil.Runtime;

namespace Brassveil.Desktop.Tests;

/// <summary>The programs the share panel starts: the path is one argument, no shell, and only what exists is handed on.</summary>
public sealed class ShareHelpersTests
{
    [Fact]
    public void APictureGoesToXclipAsOneArgumentAndNothingStartsWithoutXclip()
    {
        using var temp = new TempFolder();
        // A shell would split this name at the spaces and run what follows the semicolon, so it
        // arrives whole only if it is handed over as a single argument.
        string picture = temp.File("shot; rm -rf $(id).png");
        File.WriteAllBytes(picture, [0x89, 0x50]);
        var started = new List<ProcessStartInfo>();
        bool Start(ProcessStartInfo info)
        {
            started.Add(info);
            return true;
        }

        var log = new Log();
        var recorder = new LogRecorder(log);
        var clipboard = new XclipPictureClipboard(log, "/usr/bin/xclip", Start);
        Assert.True(clipboard.CanCopyPictures);
        Assert.True(clipboard.CopyPicture(picture));
        Assert.False(clipboard.CopyPicture(temp.File("missing.png")));
        Assert.False(clipboard.CopyPicture("relative.png"));

        // Of the three copies one starts a program. The missing file and the relative path are
        // refused before that, each with one logged error, which makes the 2 below.
        var info = Assert.Single(started);
        Assert.Equal("/usr/bin/xclip", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(["-selection", "clipboard", "-target", "image/png", "-in", picture], info.ArgumentList);
        Assert.Equal(2, recorder.Errors.Count());

        // A null program path means xclip was not found: copying is reported as unavailable, and
        // even a picture that exists starts nothing, so the list still holds the one earlier
        // entry.
        var without = new XclipPictureClipboard(log, null, Start);
        Assert.False(without.CanCopyPictures);
        Assert.False(without.CopyPicture(picture));
        Assert.Single(started);
    }

    [Fact]
    public void XclipIsFoundOnlyAsAnExecutableInAnAbsolutePathFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            // Windows has no execute bit and no xclip.
            return;
        }

        using var temp = new TempFolder();
        string plain = Directory.CreateDirectory(temp.File("plain")).FullName;
        string tools = Directory.CreateDirectory(temp.File("tools")).FullName;
        // Written without an execute bit, so the search has to pass over a file that has the right
        // name.
        File.WriteAllText(Path.Combine(plain, "xclip"), "not executable");
        string program = Path.Combine(tools, "xclip");
        File.WriteAllText(program, "#!/bin/sh\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        Assert.Null(XclipPictureClipboard.FindOnPath("xclip", plain));
        Assert.Null(XclipPictureClipboard.FindOnPath("xclip", "tools"));
        // The search goes on past unsuitable entries: "tools" is relative, the plain folder's file
        // is not executable, and the third entry gives the match.
        Assert.Equal(program, XclipPictureClipboard.FindOnPath("xclip", string.Join(Path.PathSeparator, "tools", plain, tools)));
    }

    [Fact]
    public void AFolderOpensWithTheSystemHandlerAndOnlyWhenItExists()
    {
        using var temp = new TempFolder();
        string folder = Directory.CreateDirectory(temp.File("data $(id)")).FullName;
        var started = new List<ProcessStartInfo>();
        var log = new Log();
        var recorder = new LogRecorder(log);
        // The platform is fixed to Linux, so xdg-open is expected whatever system runs the test.
        var opener = new SystemFolderOpener(log, RuntimePlatform.LinuxDesktop, info =>
        {
            started.Add(info);
            return true;
        });

        Assert.True(opener.Open(folder));
        Assert.False(opener.Open(temp.File("missing")));
        Assert.False(opener.Open("data"));

        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal([folder], info.ArgumentList);
        // One error for the missing folder and one for the relative "data".
        Assert.Equal(2, recorder.Errors.Count());
    }
}
