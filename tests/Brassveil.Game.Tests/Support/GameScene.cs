using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Support;

/// <summary>
/// The shipped game scene, loaded headless after one frame. Each host keeps its profile in a
/// folder of its own (removed when the test run ends), so tests that run side by side never share a save.
/// </summary>
internal static class GameScene
{
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "brassveil-game-scene-" + Guid.NewGuid().ToString("N"));

    static GameScene() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    };

    public static HeadlessHost Open(int seed = 1)
    {
        string saves = Path.Combine(Root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(saves);
        var host = new HeadlessHost(seed, GameInfo.DataFolder, new PlatformInfo { PersistentDataPath = saves });
        SceneDataLoader.Install(host.World, GameInfo.AssetsFolder, typeof(GameInfo).Assembly);
        host.World.Scenes.LoadNow(host.World.SceneData!.Scene("Game"));
        host.Step();
        return host;
    }
}
