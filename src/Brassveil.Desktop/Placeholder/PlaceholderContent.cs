using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>The host's own content until the game ships its scenes: one scene that uses every engine piece.</summary>
public sealed class PlaceholderContent : IGameContent
{
    public string Title => "Brassveil";

    public string? AssetFolder => null;

    public IReadOnlyList<ISceneSource> Prepare(World world)
    {
        PlaceholderScene.RegisterResources(world);
        return [new CodeScene(PlaceholderScene.Name, PlaceholderScene.Build)];
    }
}
