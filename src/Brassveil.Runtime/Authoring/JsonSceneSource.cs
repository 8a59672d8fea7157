/*
 * Hands one scene's name to the loader it holds, which does the work: Build fills the scene in one
 * call, Prepare parses and starts a build, and PrepareAtOnce returns null when TryParsed has no
 * data.
 */
namespace Brassveil.Runtime;

/// <summary>A scene authored as <c>assets/scenes/&lt;Name&gt;.json</c>, read and parsed at its first load.</summary>
public sealed class JsonSceneSource : IStagedSceneSource
{
    private readonly SceneDataLoader loader;

    internal JsonSceneSource(SceneDataLoader loader, string name)
    {
        this.loader = loader;
        Name = name;
    }

    public string Name { get; }

    public void Build(World world, Scene scene) => loader.BuildScene(Name, scene);

    public ISceneBuild Prepare(Scene scene) => loader.StartBuild(loader.ParseScene(Name), scene);

    public ISceneBuild? PrepareAtOnce(Scene scene) => loader.TryParsed(Name) is { } parsed ? loader.StartBuild(parsed, scene) : null;
}
