using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Brassveil.Runtime;

// Shared named assets: materials, animator controllers and other classes marked [SharedAsset].
public sealed partial class SceneDataLoader
{
    private readonly Dictionary<(Type, string), object> shared = [];

    // Asked for every text setting a load writes; reading attributes allocates and takes microseconds.
    private static readonly ConcurrentDictionary<Type, SharedAssetAttribute?> SharedAssetAttributes = new();

    internal static SharedAssetAttribute? SharedAssetOf(Type type) => SharedAssetAttributes.GetOrAdd(type, static t => t.GetCustomAttribute<SharedAssetAttribute>());

    /// <summary>Every shared asset file of the catalog's shared asset classes, by class and name.</summary>
    public IEnumerable<(Type Type, string Name)> SharedAssetFiles() =>
        from type in Catalog.Assemblies.SelectMany(a => a.GetTypes())
        let attribute = SharedAssetOf(type)
        where attribute is not null && Directory.Exists(Path.Combine(AssetsFolder, attribute.Folder))
        from file in Directory.EnumerateFiles(Path.Combine(AssetsFolder, attribute.Folder), "*.json").Order(StringComparer.Ordinal)
        select (type, Path.GetFileNameWithoutExtension(file));

    /// <summary>The shared asset of that class and name, as a setting naming it gets it.</summary>
    /// <exception cref="SceneDataException">The asset is missing or its file does not fit the class.</exception>
    public object LoadShared(Type type, string name)
    {
        try
        {
            return ResolveShared(type, name);
        }
        catch (JsonException e)
        {
            throw e.InnerException as SceneDataException ?? new SceneDataException($"{SharedAssetOf(type)?.Folder}/{name}.json", null, type.Name, null, e.Message, e);
        }
    }

    /// <summary>The one instance of a shared asset, read on first use and kept for the world's lifetime.</summary>
    internal object ResolveShared(Type type, string name)
    {
        if (shared.TryGetValue((type, name), out var existing))
        {
            return existing;
        }

        string folder = SharedAssetOf(type)!.Folder;
        string file = $"{folder}/{name}.json";
        if (!IsSafeName(name) || !File.Exists(Path.Combine(AssetsFolder, folder, name + ".json")))
        {
            throw new JsonException($"no {type.Name} named '{name}' ({file})");
        }

        var asset = Activator.CreateInstance(type, nonPublic: true)!;
        if (asset is INamedSharedAsset named)
        {
            named.SharedName = name;
        }

        try
        {
            var root = ReadFile(file);
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new SceneDataException(file, null, null, null, $"a {type.Name} is a JSON object of its fields");
            }

            ApplyFields(asset, root, new ReferenceScope(file, null, type.Name, null, null));
        }
        catch (SceneDataException e)
        {
            // Read where a setting names it, so the message carries both places.
            throw new JsonException(e.Message, e);
        }

        shared[(type, name)] = asset;
        return asset;
    }
}
