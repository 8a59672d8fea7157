using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Profile;

/// <summary>
/// A world whose data assets and persistent data folder live in a fresh temporary folder: the
/// fixture catalogue and first-launch profile (or the game's own), and an empty save folder.
/// </summary>
internal sealed class ProfileWorld : IDisposable
{
    public static readonly DateTime Now = new(2026, 3, 14, 15, 9, 26);

    private readonly string root;

    public ProfileWorld(string? assetFolder = null)
    {
        root = Path.Combine(Path.GetTempPath(), "brassveil-profile-" + Guid.NewGuid().ToString("N"));
        AssetFolder = Path.Combine(root, "data");
        SaveFolder = Path.Combine(root, "save");
        Directory.CreateDirectory(AssetFolder);
        Directory.CreateDirectory(SaveFolder);
        foreach (var file in Directory.GetFiles(assetFolder ?? Fixture("assets")))
        {
            File.Copy(file, Path.Combine(AssetFolder, Path.GetFileName(file)));
        }

        World = new World(new WorldOptions
        {
            AssetFolder = AssetFolder,
            Platform = new PlatformInfo { PersistentDataPath = SaveFolder, Now = () => Now },
        });
        Log = new LogRecorder(World.Log);
    }

    public string AssetFolder { get; }

    public string SaveFolder { get; }

    public World World { get; }

    public LogRecorder Log { get; }

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Profile", "Fixtures", name);

    public static string FixtureText(string name) => File.ReadAllText(Fixture(name));

    /// <summary>The profile asset, with a counter of its change events.</summary>
    public (User User, Func<int> Raised) LoadUserAsset()
    {
        var user = World.Assets.Load<User>("User") ?? throw new InvalidOperationException("no User asset");
        int raised = 0;

        // Reading the event saves the profile; the save folder is put back as the test prepared it.
        string path = SavePath(User.FileName);
        byte[]? before = File.Exists(path) ? File.ReadAllBytes(path) : null;
        user.OnValueChange.AddListener(() => raised++);
        if (before is null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllBytes(path, before);
        }

        return (user, () => raised);
    }

    /// <summary>The profile asset after a load, with a counter of the change events since.</summary>
    public (User User, Func<int> Raised) LoadedUser()
    {
        var (user, _) = LoadUserAsset();
        user.Load();
        int raised = 0;
        user.OnValueChange.AddListener(() => raised++);
        return (user, () => raised);
    }

    public string SavePath(string fileName) => Path.Combine(SaveFolder, fileName);

    public void WriteSave(string fileName, string text) => File.WriteAllText(SavePath(fileName), text);

    public string ReadSave(string fileName) => File.ReadAllText(SavePath(fileName));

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
