using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Brassveil.Game.Profile;

/// <summary>
/// The disk side of the save files: whole-file replacement that a crash cannot tear, a bounded
/// read of the first line, and setting an unreadable file aside so that nothing overwrites it.
/// </summary>
internal static class SaveFile
{
    /// <summary>Suffix of the file a save writes before it takes the real file's place.</summary>
    public const string PendingSuffix = ".pending";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Replaces the file's whole content. The text goes to a file beside it, which then takes the
    /// old file's place in one rename, so the file always holds either the old content or the new
    /// one, whenever the process dies. The frame thread does not wait for the disk (the profile
    /// saves several times when a scene changes, and each wait cost milliseconds, far more on a
    /// busy disk): <see cref="DiskFlusher"/> forces the new file to the disk just after.
    /// </summary>
    public static void Replace(string path, string text) => Replace(path, path + PendingSuffix, Utf8NoBom.GetBytes(text));

    /// <inheritdoc cref="Replace(string, string)"/>
    /// <remarks>The bytes go to <paramref name="pending"/> first. Writing through the bare file handle allocates nothing but the handle.</remarks>
    public static void Replace(string path, string pending, ReadOnlySpan<byte> content)
    {
        using (var file = OpenPending(path, pending))
        {
            RandomAccess.Write(file, content, 0);
        }

        File.Move(pending, path, overwrite: true);
        DiskFlusher.Flush(path);
    }

    // The folder is made when it is missing, not asked after on every save.
    private static SafeFileHandle OpenPending(string path, string pending)
    {
        try
        {
            return File.OpenHandle(pending, FileMode.Create, FileAccess.Write, FileShare.None);
        }
        catch (DirectoryNotFoundException)
        {
            string? folder = Path.GetDirectoryName(path);
            if (string.IsNullOrEmpty(folder))
            {
                throw;
            }

            Directory.CreateDirectory(folder);
            return File.OpenHandle(pending, FileMode.Create, FileAccess.Write, FileShare.None);
        }
    }

    /// <summary>
    /// The text before the first line break, without a leading byte-order mark; "" for an empty
    /// file; null when the line runs past <paramref name="maxChars"/>, which no save of ours writes.
    /// </summary>
    public static string? ReadFirstLine(string path, int maxChars)
    {
        using var reader = new StreamReader(path, Utf8NoBom, detectEncodingFromByteOrderMarks: true);
        var line = new StringBuilder();
        int c;
        while ((c = reader.Read()) >= 0 && c != '\n' && c != '\r')
        {
            if (line.Length == maxChars)
            {
                return null;
            }

            line.Append((char)c);
        }

        return line.ToString();
    }

    /// <summary>Moves the file to a new name beside it, stamped with the time; returns that name.</summary>
    public static string SetAside(string path, DateTime now)
    {
        string stamped = $"{path}.unreadable-{now:yyyyMMdd-HHmmss}";
        string aside = stamped;
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = $"{stamped}-{n}";
        }

        File.Move(path, aside);
        return aside;
    }

    /// <summary>The errors of file access that a save or load reports instead of throwing.</summary>
    public static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException or ArgumentException;
}
