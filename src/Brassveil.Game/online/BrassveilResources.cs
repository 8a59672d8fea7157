namespace Brassveil.Game.Online;

/// <summary>
/// The game-services identifiers of the achievements and the leaderboard. They are deployment
/// settings, read once from the game's settings file, so a deployment changes them without a build.
/// </summary>
public static class BrassveilResources
{
    private static readonly Lazy<(GameServicesSettings Settings, string? Error)> Loaded = new(() =>
    {
        var settings = GameServicesSettings.Load(Path.Combine(GameInfo.AssetsFolder, "settings", GameServicesSettings.FileName), out string? error);
        return (settings, error);
    });

    public static string achievement_timer => Loaded.Value.Settings.achievement_timer;

    public static string leaderboard_clock => Loaded.Value.Settings.leaderboard_clock;

    public static string achievement_reverse_gravity => Loaded.Value.Settings.achievement_reverse_gravity;

    public static string achievement_chronos => Loaded.Value.Settings.achievement_chronos;

    public static string achievement_hourglass => Loaded.Value.Settings.achievement_hourglass;

    public static string achievement_time_master => Loaded.Value.Settings.achievement_time_master;

    public static string achievement_slow_down_the_time => Loaded.Value.Settings.achievement_slow_down_the_time;

    /// <summary>Why the settings file was refused, for the facade to log; null when all is well.</summary>
    public static string? LoadError => Loaded.Value.Error;
}
