using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>
/// What the host runs: the game's scenes and the resources they name. The host itself knows no
/// game; the placeholder content stands in until the game provides its own.
/// </summary>
public interface IGameContent
{
    /// <summary>The window's title.</summary>
    string Title { get; }

    /// <summary>Folder of the game's data asset files, or null for none.</summary>
    string? AssetFolder { get; }

    /// <summary>
    /// Registers the resources the scenes name (clips, textures) and returns the build list; the
    /// first scene opens unless the command line names another.
    /// </summary>
    IReadOnlyList<ISceneSource> Prepare(World world);
}
