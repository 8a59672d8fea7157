using Brassveil.Game;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests;

/// <summary>
/// Every authored scene, template, shared asset and data asset of the game, and every example of
/// the scene data guide, builds and passes the scene check without a fault.
/// </summary>
public sealed class SceneDataTests
{
    [Theory]
    [InlineData("src/Brassveil.Game/assets", true)]
    [InlineData("docs/examples", false)]
    public void EverySceneTemplateAndDataAssetLoads(string folder, bool needsBuildList)
    {
        string assets = SourceFolder(folder);
        var failures = new List<string>();
        var host = new HeadlessHost();
        SceneDataLoader? loader = null;
        try
        {
            loader = SceneDataLoader.Install(host.World, assets, typeof(GameInfo).Assembly);
        }
        catch (SceneDataException e)
        {
            failures.Add(e.Message);
        }

        loader ??= new SceneDataLoader(host.World, assets, new ComponentCatalog(typeof(GameInfo).Assembly));
        host.World.SceneData = loader;
        host.World.Assets.Folder = loader.DataFolder;

        var scenes = NamesIn(loader.ScenesFolder).Where(n => n != "build").ToList();
        if (needsBuildList && scenes.Count > 0 && !File.Exists(Path.Combine(loader.ScenesFolder, "build.json")))
        {
            failures.Add("scenes/build.json: missing; it lists the scenes, the menu scene first");
        }

        foreach (var scene in scenes)
        {
            Check(failures, () => loader.CheckScene(scene));
        }

        foreach (var template in NamesIn(loader.TemplatesFolder))
        {
            CheckTemplate(loader, template, scenes, failures);
        }

        foreach (var (type, name) in loader.SharedAssetFiles())
        {
            Check(failures, () => loader.LoadShared(type, name));
        }

        foreach (var name in NamesIn(loader.DataFolder))
        {
            // An asset named after its class is checked here; others are checked through the scenes that name them.
            if (loader.Catalog.DataAsset(name) is { } type)
            {
                Check(failures, () => host.World.Assets.LoadOrThrow(type, name));
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
        Assert.Empty(host.LogRecorder.Errors);
    }

    /// <summary>A template passes alone or beside any scene whose objects its paths reach.</summary>
    private static void CheckTemplate(SceneDataLoader loader, string template, List<string> scenes, List<string> failures)
    {
        var alone = new List<string>();
        Check(alone, () => loader.CheckTemplate(template));
        if (alone.Count == 0)
        {
            return;
        }

        foreach (var scene in scenes)
        {
            var beside = new List<string>();
            Check(beside, () => loader.CheckTemplate(template, scene));
            if (beside.Count == 0)
            {
                return;
            }
        }

        failures.AddRange(alone);
    }

    private static void Check(List<string> failures, Action check)
    {
        try
        {
            check();
        }
        catch (SceneDataException e)
        {
            failures.Add(e.Message);
        }
    }

    private static IEnumerable<string> NamesIn(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal)
            : [];

    /// <summary>A folder of the source tree, so a file removed there is not still checked from an old build output.</summary>
    private static string SourceFolder(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brassveil.slnx")))
            {
                return Path.Combine(dir.FullName, relative);
            }
        }

        throw new DirectoryNotFoundException($"no source tree above {AppContext.BaseDirectory}");
    }
}
