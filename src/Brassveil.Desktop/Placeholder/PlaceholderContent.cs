using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>The host's own content, for checking the host without a game: one scene that uses every engine piece.</summary>
public sealed class PlaceholderContent : IGameContent
{
    public string Title => "Brassveil";

    public string? AssetFolder => null;

    public GameScenes Prepare(World world) => new([PlaceholderScene.TestCard]);

    public bool ResetProfile(World world)
    {
        world.Log.Info("The placeholder keeps no profile to reset");
        return true;
    }

    public void BeginTutorial(World world)
    {
    }
}
