using Brassveil.Game;
using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>
/// The game itself: the scenes of its build list, read from the game's assets, with the host's
/// placeholder scene kept at the end for checking the host alone.
/// </summary>
public sealed class GameContent : IGameContent
{
    public string Title => "Brassveil";

    public string? AssetFolder => GameInfo.DataFolder;

    public IReadOnlyList<ISceneSource> Prepare(World world)
    {
        var loader = SceneDataLoader.Install(world, GameInfo.AssetsFolder, typeof(GameInfo).Assembly);
        PlaceholderScene.RegisterResources(world);

        // The catalogue paints the skins' pictures, which the ball's model shows.
        world.Assets.Load<Geometries>("Geometries");
        return [.. loader.ReadBuildList().Select(loader.Scene), new CodeScene(PlaceholderScene.Name, PlaceholderScene.Build)];
    }
}
