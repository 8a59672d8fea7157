using System.Text.Json;

namespace Brassveil.Runtime;

/// <summary>
/// Loads data assets by name from a folder of JSON files (one record per file, "Name.json"),
/// once, and hands every caller the same instance.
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

    public T? Load<T>(string name)
        where T : DataAsset, new() => Load(typeof(T), name) as T;

    /// <summary>The asset of the given type and name, read on first use; null (with a logged error) when there is none.</summary>
    public DataAsset? Load(Type type, string name)
    {
        if (loaded.TryGetValue(name, out var existing))
        {
            if (type.IsInstanceOfType(existing))
            {
                return existing;
            }

            world.Log.Error($"Asset '{name}' is a {existing.GetType().Name}, not a {type.Name}");
            return null;
        }

        var asset = (DataAsset)Activator.CreateInstance(type)!;
        asset.AssetName = name;
        string? path = Folder is null ? null : System.IO.Path.Combine(Folder, name + ".json");
        if (path is null || !File.Exists(path))
        {
            world.Log.Error($"Asset '{name}' couldn't be found");
            return null;
        }

        try
        {
            FieldJson.Overwrite(File.ReadAllText(path), asset);
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            world.Log.Error($"Asset '{name}' couldn't be read: {e.Message}");
            return null;
        }

        loaded[name] = asset;
        asset.OnLoaded(world);
        return asset;
    }
}
