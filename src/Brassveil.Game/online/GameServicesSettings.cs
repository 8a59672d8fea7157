using System.Text.Json;
using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>
/// The game-services identifiers of one deployment, read from the game's settings file. Each
/// default is the identifier's own name, which is what the game's own service uses.
/// </summary>
public sealed class GameServicesSettings
{
    public const string FileName = "GameServices.json";

    public string achievement_timer = "achievement_timer";
    public string leaderboard_clock = "leaderboard_clock";
    public string achievement_reverse_gravity = "achievement_reverse_gravity";
    public string achievement_chronos = "achievement_chronos";
    public string achievement_hourglass = "achievement_hourglass";
    public string achievement_time_master = "achievement_time_master";
    public string achievement_slow_down_the_time = "achievement_slow_down_the_time";

    /// <summary>Reads the settings; a key left out or empty keeps its default.</summary>
    /// <param name="error">Why the text was refused, in which case every default is kept.</param>
    public static GameServicesSettings Read(string json, out string? error)
    {
        var read = new GameServicesSettings();
        try
        {
            FieldJson.Overwrite(json, read);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            error = $"The game-services settings couldn't be read, so the default identifiers are used: {e.Message}";
            return new GameServicesSettings();
        }

        error = null;
        var defaults = new GameServicesSettings();
        foreach (var field in FieldJson.SerializedFields(typeof(GameServicesSettings)))
        {
            if (string.IsNullOrWhiteSpace((string?)field.GetValue(read)))
            {
                field.SetValue(read, field.GetValue(defaults));
            }
        }

        return read;
    }

    /// <summary>Reads the file if there is one; without it the defaults hold and nothing is wrong.</summary>
    public static GameServicesSettings Load(string path, out string? error)
    {
        error = null;
        try
        {
            return File.Exists(path) ? Read(File.ReadAllText(path), out error) : new GameServicesSettings();
        }
        catch (IOException e)
        {
            error = $"The game-services settings couldn't be read, so the default identifiers are used: {e.Message}";
            return new GameServicesSettings();
        }
    }
}
