using System.Text.Json;

namespace Brassveil.Runtime;

/// <summary>
/// Loads data assets by name from a folder of JSON files (one record per file, "Name.json"),
/// once, and hands every caller the same instance. With scene data installed, asset files are read
/// with its rules: unknown keys fail, and resources and other assets are referred to by name.
/// </summary>
public sealed class AssetLibrary
{
    private readonly World world;
    private readonly Dictionary<string, DataAsset> loaded = new(StringComparer.Ordinal);

    internal AssetLibrary(World world, string? folder)
    {
        this.world = world;
        Folder = folder;
    }

    /// <summary>Folder holding the data asset files; null means only registered assets exist.</summary>
    public string? Folder { get; set; }

    /// <summary>Puts an asset built in code under a name (tests, generated assets).</summary>
    public void Register(string name, DataAsset asset)
    {
        asset.AssetName = name;
        loaded[name] = asset;
    }

    /// <summary>The asset already loaded or registered under the name, or null.</summary>
    public DataAsset? Loaded(string name) => loaded.GetValueOrDefault(name);

    public T? Load<T>(string name)
        where T : DataAsset, new() => Load(typeof(T), name) as T;

    /// <summary>The asset of the given type and name, read on first use; null (with a logged error) when there is none.</summary>
    public DataAsset? Load(Type type, string name)
    {
        try
        {
            return LoadOrThrow(type, name);
        }
        catch (SceneDataException e)
        {
            world.Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Like <see cref="Load(Type, string)"/>, but a missing or broken asset throws, naming its file and field.</summary>
    /// <exception cref="SceneDataException">The asset is missing, of another type, or its file does not fit the type.</exception>
    public DataAsset LoadOrThrow(Type type, string name)
    {
        string file = $"data/{name}.json";
        if (loaded.TryGetValue(name, out var existing))
        {
            return type.IsInstanceOfType(existing)
                ? existing
                : throw new SceneDataException(file, null, null, null, $"asset '{name}' is a {existing.GetType().Name}, not a {type.Name}");
        }

        bool safe = name.Length > 0 && name.IndexOfAny(['/', '\\', ':']) < 0 && name is not ("." or "..");
        string? path = Folder is null || !safe ? null : System.IO.Path.Combine(Folder, name + ".json");
        if (path is null || !File.Exists(path))
        {
            throw new SceneDataException(file, null, null, null, $"asset '{name}' couldn't be found");
        }

        var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.AssetName = name;
        try
        {
            string json = File.ReadAllText(path);
            if (world.SceneData is { } sceneData)
            {
                sceneData.ReadAsset(asset, json);
            }
            else
            {
                FieldJson.Overwrite(json, asset);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or NotSupportedException)
        {
            throw new SceneDataException(file, null, type.Name, null, $"asset '{name}' couldn't be read: {e.Message}", e);
        }

        loaded[name] = asset;
        asset.OnLoaded(world);
        return asset;
    }
}
