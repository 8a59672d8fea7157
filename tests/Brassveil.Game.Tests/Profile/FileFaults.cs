using System.Diagnostics;
using Brassveil.Game.Profile;

namespace Brassveil.Game.Tests.Profile;

/// <summary>
/// Real file faults in a temporary folder. Root ignores permission bits, so as root a read-only
/// folder or an undeletable file is made with the immutable attribute instead, and an unreadable
/// file with a lock held by another open handle (the way another process would hold it).
/// </summary>
internal static class FileFaults
{
    private static readonly Lazy<bool> ImmutableWorks = new(ProbeImmutable);

    public static bool IsRoot => Environment.IsPrivilegedProcess;

    /// <summary>Whether an undeletable file can be made here: as root, with the immutable attribute.</summary>
    public static bool CanMakeUndeletable => IsRoot && ImmutableWorks.Value;

    /// <summary>Whether a folder can be made read-only here: by its mode, or as root by the immutable attribute.</summary>
    public static bool CanMakeReadOnlyFolder => !OperatingSystem.IsWindows() && (!IsRoot || ImmutableWorks.Value);

    /// <summary>The file stays in place but cannot be opened for reading until disposed.</summary>
    public static IDisposable Unreadable(string path, string how) => how switch
    {
        "locked" => Locked(path),
        "mode 000" when !OperatingSystem.IsWindows() => Mode(path, UnixFileMode.None, UnixFileMode.UserRead | UnixFileMode.UserWrite),
        _ => throw new ArgumentOutOfRangeException(nameof(how), how, null),
    };

    /// <summary>An exclusive lock on the file, as another process would hold it.</summary>
    public static FileStream Locked(string path)
    {
        // The game's own flush of an earlier save would otherwise hold the file for a moment.
        Assert.True(DiskFlusher.WaitIdle(TimeSpan.FromSeconds(30)), "the earlier saves were not flushed");
        return new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
    }

    /// <summary>How an existing file can be made unreadable for this process.</summary>
    public static TheoryData<string> UnreadableKinds() => IsRoot || OperatingSystem.IsWindows() ? new() { "locked" } : new() { "locked", "mode 000" };

    /// <summary>Nothing can be created, deleted or renamed in the folder until disposed.</summary>
    public static IDisposable ReadOnlyFolder(string folder) => IsRoot || OperatingSystem.IsWindows()
        ? Immutable(folder)
        : Mode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

    /// <summary>The file (or folder) can be neither changed, deleted nor renamed until disposed.</summary>
    public static IDisposable Immutable(string path)
    {
        Chattr("+i", path);
        return new Undo(() => Chattr("-i", path));
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static IDisposable Mode(string path, UnixFileMode mode, UnixFileMode restore)
    {
        File.SetUnixFileMode(path, mode);
        return new Undo(() => File.SetUnixFileMode(path, restore));
    }

    private static bool ProbeImmutable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        string probe = Path.Combine(Path.GetTempPath(), "brassveil-immutable-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(probe, "probe");
        try
        {
            if (!TryChattr("+i", probe))
            {
                return false;
            }

            try
            {
                File.Delete(probe);
                return false;
            }
            catch (UnauthorizedAccessException)
            {
                return true;
            }
            catch (IOException)
            {
                return true;
            }
        }
        finally
        {
            TryChattr("-i", probe);
            File.Delete(probe);
        }
    }

    private static void Chattr(string flag, string path)
    {
        if (!TryChattr(flag, path))
        {
            throw new InvalidOperationException($"chattr {flag} failed on {path}");
        }
    }

    private static bool TryChattr(string flag, string path)
    {
        try
        {
            var info = new ProcessStartInfo("chattr") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add(flag);
            info.ArgumentList.Add(path);
            using var process = Process.Start(info)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}

/// <summary>A fact that needs an undeletable file; skipped where this user cannot make one.</summary>
internal sealed class UndeletableFileFactAttribute : FactAttribute
{
    public UndeletableFileFactAttribute()
    {
        if (!FileFaults.CanMakeUndeletable)
        {
            Skip = "an undeletable file needs root and a file system with the immutable attribute";
        }
    }
}

/// <summary>A fact that needs a read-only folder; skipped where this user cannot make one.</summary>
internal sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        if (!FileFaults.CanMakeReadOnlyFolder)
        {
            Skip = "a read-only folder needs Unix modes, or as root the immutable attribute";
        }
    }
}
