using Brassveil.Game.Display;
using Brassveil.Game.Profile;
using Brassveil.Game.Tests.Profile;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Display;

/// <summary>
/// A headless game over a temporary folder: the fixture catalogue and profile, an empty save
/// folder, and a coin template, so scenes built in code can show the profile and play rewards.
/// </summary>
internal sealed class DisplayWorld : IDisposable
{
    private const string CoinTemplate = """
        { "name": "Coin", "components": [
          { "type": "UIRect", "settings": { "sizeDelta": [40, 40] } },
          { "type": "Image", "settings": { "color": "#FFD700" } } ] }
        """;

    private readonly string root;

    /// <param name="scenes">Scene files to author, by name, in build order.</param>
    public DisplayWorld(int seed = 1, params (string Name, string Json)[] scenes)
    {
        root = Path.Combine(Path.GetTempPath(), "brassveil-display-" + Guid.NewGuid().ToString("N"));
        SaveFolder = Path.Combine(root, "save");
        foreach (var folder in new[] { "data", "templates", "scenes" })
        {
            Directory.CreateDirectory(Path.Combine(root, folder));
        }

        Directory.CreateDirectory(SaveFolder);
        foreach (var file in Directory.GetFiles(ProfileWorld.Fixture("assets")))
        {
            File.Copy(file, Path.Combine(root, "data", Path.GetFileName(file)));
        }

        File.WriteAllText(Path.Combine(root, "templates", "Coin.json"), CoinTemplate);
        foreach (var (name, json) in scenes)
        {
            File.WriteAllText(Path.Combine(root, "scenes", name + ".json"), json);
        }

        if (scenes.Length > 0)
        {
            File.WriteAllText(Path.Combine(root, "scenes", "build.json"), "[" + string.Join(",", scenes.Select(s => $"\"{s.Name}\"")) + "]");
        }
        Host = new HeadlessHost(seed, platform: new PlatformInfo { PersistentDataPath = SaveFolder, Now = () => ProfileWorld.Now });
        SceneDataLoader.Install(World, root, typeof(GameInfo).Assembly);
        User = World.Assets.Load<User>("User") ?? throw new InvalidOperationException("no User asset");
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public User User { get; }

    public string SaveFolder { get; }

    public string UserFile => Path.Combine(SaveFolder, User.FileName);

    public IEnumerable<LogEntry> Errors => Host.LogRecorder.Errors;

    /// <summary>Loads a scene built in code; it becomes alive at once.</summary>
    public Scene Load(string name, Action<World, Scene> build) => World.Scenes.LoadNow(new CodeScene(name, build));

    /// <summary>A profile displayer on a new root object.</summary>
    public UserDisplayer AddDisplayer(Scene scene, string name = "Profile") => AddDisplayer(World.CreateObject(name, scene));

    public UserDisplayer AddDisplayer(SceneObject o)
    {
        var displayer = o.AddComponent<UserDisplayer>();
        Fields.Set(displayer, "item", User);
        return displayer;
    }

    /// <summary>A widget on a new child of <paramref name="parent"/>.</summary>
    public T AddWidget<T>(SceneObject parent, string name = "Widget")
        where T : Component, new() => World.CreateObject(name, parent).AddComponent<T>();

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
