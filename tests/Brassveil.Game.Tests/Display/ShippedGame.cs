using Brassveil.Game.Tests.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Display;

/// <summary>The game's own scenes and assets, headless, over a save folder of its own holding the given profile.</summary>
internal sealed class ShippedGame : IDisposable
{
    private readonly string saveFolder = Path.Combine(Path.GetTempPath(), "brassveil-shipped-" + Guid.NewGuid().ToString("N"));

    public ShippedGame(string? profile, int seed = 1)
    {
        Directory.CreateDirectory(saveFolder);
        if (profile is not null)
        {
            File.WriteAllText(UserFile, profile);
        }

        Host = new HeadlessHost(seed, GameInfo.DataFolder, new PlatformInfo { PersistentDataPath = saveFolder, Now = () => ProfileWorld.Now });
        SceneDataLoader.Install(Host.World, GameInfo.AssetsFolder, typeof(GameInfo).Assembly);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string UserFile => Path.Combine(saveFolder, Game.Profile.User.FileName);

    public Game.Profile.User User => World.Assets.Load<Game.Profile.User>("User")!;

    /// <summary>Loads a scene of the build list now and runs its first frame.</summary>
    public void Open(string scene)
    {
        World.Scenes.LoadNow(scene);
        Host.Step();
    }

    public SceneObject Find(string path) => World.Scenes.ActiveScene!.Find(path) ?? throw new InvalidOperationException($"no object '{path}'");

    public void Dispose() => Directory.Delete(saveFolder, recursive: true);
}
