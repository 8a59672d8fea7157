namespace Brassveil.Runtime;

/// <summary>
/// What a host runs: the game's scenes and the resources they name, and the few development
/// switches of its command line that only the game can carry out. The host itself knows no game.
/// </summary>
public interface IGameContent
{
    /// <summary>The window's title.</summary>
    string Title { get; }

    /// <summary>Folder of the game's data asset files, or null for none.</summary>
    string? AssetFolder { get; }

    /// <summary>
    /// Starts, on a thread of its own, what <see cref="Prepare"/> does without a world, so a host can
    /// have it made while it reads its command line; the next <see cref="Prepare"/> takes it over.
    /// </summary>
    void PrepareAhead()
    {
    }

    /// <summary>
    /// Registers the resources the scenes name (clips, textures) and returns the scenes; the first
    /// of the build list opens unless the command line names another scene or a test card.
    /// </summary>
    GameScenes Prepare(World world);

    /// <summary>Starts the player's saved files in the data folder over; false when that failed (it logged why).</summary>
    bool ResetProfile(World world);

    /// <summary>Makes the first game, already loaded, teach the controls.</summary>
    void BeginTutorial(World world);

    /// <summary>The scene that signs the player in and asks for a quick match as it opens; null when the game has no matches.</summary>
    string? QuickMatchScene => null;

    /// <summary>How the last online match went, as a JSON object for the run's statistics; null when none was played.</summary>
    string? MatchRecordJson(World world) => null;
}
