using System.Text;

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
    /// one, whenever the process dies. The write is not forced to the disk: the profile saves on
    /// the frame thread, several times when a scene changes, and waiting for the disk there cost
    /// milliseconds a save (far more on a busy disk).
    /// </summary>
    public static void Replace(string path, string text)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string pending = path + PendingSuffix;
        using (var stream = new FileStream(pending, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(Utf8NoBom.GetBytes(text));
        }

        File.Move(pending, path, overwrite: true);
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
