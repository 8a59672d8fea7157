using System.Globalization;
using System.Text.RegularExpressions;
using Brassveil.Runtime;

namespace Brassveil.Game.Sharing;

/// <summary>
/// Names and housekeeping of the pictures captured for sharing. Every capture gets a name of its
/// own (the configured name with a timestamp), so a second share never overwrites a picture the
/// player may still be sending; only the newest <see cref="Kept"/> stay in the folder.
/// </summary>
internal static class ShareCaptures
{
    public const int Kept = 20;

    public const string DefaultName = "screenshot.png";

    private const string StampFormat = "yyyyMMdd-HHmmss-fff";

    /// <summary>The configured name if it is a plain PNG file name; otherwise the default, with <paramref name="error"/> saying why.</summary>
    public static string CheckName(string? name, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(name)
            || Path.GetFileName(name) != name
            || name.Any(char.IsControl)
            || !string.Equals(Path.GetExtension(name), ".png", StringComparison.OrdinalIgnoreCase)
            || Path.GetFileNameWithoutExtension(name).Length == 0)
        {
            error = $"Screenshot name '{name}' is not a plain file name ending in .png, so '{DefaultName}' is used";
            return DefaultName;
        }

        return name;
    }

    /// <summary>A path in <paramref name="folder"/> for a new capture, taken by no file there yet.</summary>
    public static string NewPath(string folder, string name, DateTime now)
    {
        string stem = Path.GetFileNameWithoutExtension(name);
        string extension = Path.GetExtension(name);
        string stamped = $"{stem}-{now.ToString(StampFormat, CultureInfo.InvariantCulture)}";
        string path = Path.Combine(folder, stamped + extension);
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stamped}-{n}{extension}");
        }

        return path;
    }

    /// <summary>Deletes all but the newest <see cref="Kept"/> captures made under <paramref name="name"/>; other files are never touched.</summary>
    public static void Prune(string folder, string name, Log log)
    {
        string stem = Regex.Escape(Path.GetFileNameWithoutExtension(name));
        string extension = Regex.Escape(Path.GetExtension(name));
        var ours = new Regex($"^{stem}-\\d{{8}}-\\d{{6}}-\\d{{3}}(-\\d+)?{extension}$", RegexOptions.CultureInvariant | RegexOptions.IgnoreCase);
        try
        {
            var captures = new DirectoryInfo(folder).EnumerateFiles()
                .Where(f => ours.IsMatch(f.Name))
                // The stamp sorts as the capture time does.
                .OrderByDescending(f => f.Name, StringComparer.OrdinalIgnoreCase)
                .Skip(Kept);
            foreach (var old in captures)
            {
                old.Delete();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"Old screenshots in '{folder}' could not be cleared: {e.Message}");
        }
    }
}
