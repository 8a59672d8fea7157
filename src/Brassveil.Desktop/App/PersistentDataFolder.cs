using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>Where each desktop system keeps an application's files between runs.</summary>
internal static class PersistentDataFolder
{
    /// <summary>
    /// $XDG_DATA_HOME/brassveil (or ~/.local/share/brassveil) on Linux, %APPDATA%\Brassveil on
    /// Windows, ~/Library/Application Support/Brassveil on macOS.
    /// </summary>
    public static string Resolve(RuntimePlatform platform, Func<string, string?> environment, string home) => platform switch
    {
        RuntimePlatform.WindowsDesktop => Path.Combine(NonEmpty(environment("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming"), "Brassveil"),
        RuntimePlatform.MacDesktop => Path.Combine(home, "Library", "Application Support", "Brassveil"),
        _ => Path.Combine(AbsoluteOrNull(environment("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"), "brassveil"),
    };

    public static string ForThisSystem(RuntimePlatform platform) =>
        Resolve(platform, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    // The XDG rules say a relative value is invalid and must be ignored.
    private static string? AbsoluteOrNull(string? value) => NonEmpty(value) is { } v && Path.IsPathRooted(v) ? v : null;
}
