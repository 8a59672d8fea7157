using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brassveil.Runtime;

/// <summary>
/// Reads the game's authored scenes, templates and data assets (see docs/scene-data.md) into a
/// world. Strict: an unknown key, a missing reference or a listener that does not resolve throws
/// a <see cref="SceneDataException"/> naming the file, object, component and field. Objects of one
/// build stay dormant until every setting and listener of the build is in place.
/// </summary>
public sealed partial class SceneDataLoader
{
    // A key written twice would quietly keep one of its values (or bind both listener lists): the file is refused instead.
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowDuplicateProperties = false };

    private readonly Dictionary<string, JsonElement> templates = new(StringComparer.Ordinal);

    // A scene's file is read and checked once: a play-again builds from the same parse, as its templates come from the same copies.
    private readonly ConcurrentDictionary<string, ParsedScene> parsedScenes = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Settings> fieldMaps = [];
    private readonly KeptStrings keptStrings = new();
    private ReferenceScope scope = ReferenceScope.None;
    private Build? applying;

    public SceneDataLoader(World world, string assetsFolder, ComponentCatalog catalog)
    {
        World = world;
        AssetsFolder = assetsFolder;
        Catalog = catalog;
        Options = FieldJson.CreateAuthoringOptions(
            new JsonStringEnumConverter(),
            new Vector2ArrayConverter(),
            new Vector3ArrayConverter(),
            new QuaternionEulerConverter(),
            new ColorHexConverter(),
            new ReferenceConverterFactory(this),
            new EventConverterFactory(this));
    }

    public World World { get; }

    /// <summary>The folder holding scenes/, templates/ and data/.</summary>
    public string AssetsFolder { get; }

    public ComponentCatalog Catalog { get; }

    /// <summary>The field serializer's options with the scene data converters (vectors, colours, enums, references).</summary>
    public JsonSerializerOptions Options { get; }

    public string ScenesFolder => Path.Combine(AssetsFolder, "scenes");

    public string TemplatesFolder => Path.Combine(AssetsFolder, "templates");

    public string DataFolder => Path.Combine(AssetsFolder, "data");

    /// <summary>
    /// Makes the world read its scenes, templates and data assets from <paramref name="assetsFolder"/>,
    /// with components from the given assemblies, and registers the build list when there is one.
    /// </summary>
    public static SceneDataLoader Install(World world, string assetsFolder, params Assembly[] componentAssemblies) =>
        Install(world, assetsFolder, new ComponentCatalog(componentAssemblies));

    /// <summary>As <see cref="Install(World, string, Assembly[])"/>, with the component classes given one by one.</summary>
    public static SceneDataLoader Install(World world, string assetsFolder, ComponentCatalog catalog)
    {
        var loader = new SceneDataLoader(world, assetsFolder, catalog);
        world.SceneData = loader;
        world.Assets.Folder ??= loader.DataFolder;
        RegisterResources(world, catalog);
        if (File.Exists(Path.Combine(loader.ScenesFolder, "build.json")))
        {
            loader.RegisterBuildList();
        }

        return loader;
    }

    /// <summary>Runs every <see cref="IResourceSource"/> of the catalog's assemblies, in name order; one that fails is logged.</summary>
    private static void RegisterResources(World world, ComponentCatalog catalog)
    {
        var sources = catalog.Assemblies
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(IResourceSource).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false } && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var type in sources)
        {
            try
            {
                ((IResourceSource)Activator.CreateInstance(type)!).Register(world);
            }
            catch (Exception e)
            {
                world.Log.Error($"Resources of {type.Name} couldn't be registered: {e.Message}");
            }
        }
    }

    /// <summary>The scene names of <c>scenes/build.json</c>, in build order; each must have its file.</summary>
    public IReadOnlyList<string> ReadBuildList()
    {
        const string file = "scenes/build.json";
        var root = ReadFile(file);
        if (root.ValueKind != JsonValueKind.Array)
        {
            throw new SceneDataException(file, null, null, null, "the build list is an array of scene names");
        }

        var names = new List<string>();
        foreach (var item in root.EnumerateArray())
        {
            string? name = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
            if (name is null || !IsSafeName(name))
            {
                throw new SceneDataException(file, null, null, null, $"entry {names.Count} is not a scene name");
            }

            if (names.Contains(name))
            {
                throw new SceneDataException(file, null, null, null, $"scene '{name}' is listed twice");
            }

            if (!File.Exists(Path.Combine(ScenesFolder, name + ".json")))
            {
                throw new SceneDataException(file, null, null, null, $"scene '{name}' has no file scenes/{name}.json");
            }

            names.Add(name);
        }

        if (names.Count == 0)
        {
            throw new SceneDataException(file, null, null, null, "the build list is empty; index 0 must be the menu scene");
        }

        return names;
    }

    /// <summary>Registers every scene of the build list in the world's scene manager, index 0 first.</summary>
    public void RegisterBuildList() => World.Scenes.SetBuildList([.. ReadBuildList().Select(Scene)]);

    /// <summary>The scene of <c>scenes/&lt;name&gt;.json</c>, for loading outside the build list.</summary>
    public ISceneSource Scene(string name) => new JsonSceneSource(this, name);

    public bool HasTemplate(string name) => IsSafeName(name) && File.Exists(Path.Combine(TemplatesFolder, name + ".json"));

    /// <summary>A new instance of a template, alive at once if its place is.</summary>
    /// <exception cref="SceneDataException">The template is missing or broken; nothing of it is left in the world.</exception>
    public SceneObject Instantiate(string template, SceneObject? parent = null, Vector3? localPosition = null) =>
        InstantiateIn(template, parent, parent?.Scene ?? World.Scenes.ActiveScene ?? World.Scenes.CreateEmptyScene("Untitled"), localPosition);

    /// <summary>Builds a scene without loading it, so nothing of it comes alive; throws at the first fault.</summary>
    /// <exception cref="SceneDataException">The scene's data does not fit the game.</exception>
    public void CheckScene(string name) => BuildScene(name, new Scene(name, -1), check: true);

    /// <summary>
    /// Builds a template without bringing it alive, alone or, for a template whose paths reach objects
    /// of the scene it is used in, beside a dormant build of that scene.
    /// </summary>
    /// <exception cref="SceneDataException">The template's data does not fit the game.</exception>
    public void CheckTemplate(string name, string? inScene = null)
    {
        var scene = new Scene(inScene ?? name, -1);
        if (inScene is not null)
        {
            BuildScene(inScene, scene);
        }

        InstantiateIn(name, null, scene, null, check: true);
    }

    private SceneObject InstantiateIn(string template, SceneObject? parent, Scene scene, Vector3? localPosition, bool check = false)
    {
        var build = new Build(check);
        try
        {
            var instance = BuildTemplate(template, parent, scene, build, outermost: true);
            if (localPosition is { } p)
            {
                instance.Transform.LocalPosition = p;
            }

            Finish(build);
            return instance;
        }
        catch
        {
            // The outermost object exists from the first line of the build on; take it away whole.
            foreach (var o in build.Deferred.Keys)
            {
                World.Destroy(o);
            }

            throw;
        }
    }

    /// <summary>Fills a data asset from its file with the scene data rules (strict keys, references by name).</summary>
    public void ReadAsset(DataAsset asset, string json)
    {
        string file = $"data/{asset.AssetName}.json";
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(json, DocumentOptions);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new SceneDataException(file, null, null, null, $"not valid JSON: {e.Message}", e);
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(file, null, null, null, "a data asset is a JSON object of its fields");
        }

        ApplyFields(asset, root, new ReferenceScope(file, null, asset.GetType().Name, null, null));
    }

    internal void BuildScene(string name, Scene scene, bool check = false)
    {
        var build = StartBuild(ParseScene(name), scene, check);
        while (build.Step())
        {
        }
    }

    /// <summary>
    /// Reads and checks a scene's file and every template it uses, at the scene's first load;
    /// touches nothing of the world, so it may run on any thread. A file that fails is read again next time.
    /// </summary>
    internal ParsedScene ParseScene(string name) => parsedScenes.TryGetValue(name, out var parsed) ? parsed : parsedScenes.GetOrAdd(name, ReadScene(name));

    /// <summary>
    /// Starts reading and checking the build list's first scene on a thread of its own and returns
    /// at once, so that its first load finds the parse made, and the serializer's formats of the
    /// settings it writes. A fault is left for that load to report.
    /// </summary>
    public void ParseFirstSceneAhead() => Task.Run(() =>
    {
        try
        {
            if (ReadBuildList() is [var first, ..])
            {
                MakeSettingFormats(ParseScene(first));
            }
        }
        catch (SceneDataException)
        {
        }
    });

    /// <summary>
    /// Makes the serializer's format of every setting type of the components a parsed scene names,
    /// while the build makes its objects: a first load spends most of its time making the format of
    /// each type it writes for the first time. The formats are the options' own, so the build finds
    /// them made; one that cannot be made is left for the build to report where it is written.
    /// </summary>
    private void MakeSettingFormats(ParsedScene parsed)
    {
        var components = new HashSet<Type>();
        foreach (var entry in parsed.Entries.Concat(parsed.Templates.Values))
        {
            CollectComponentTypes(entry, components);
        }

        var settings = new HashSet<Type>();
        foreach (var component in components)
        {
            foreach (var field in FieldJson.SerializedFields(component))
            {
                if (SharedAssetOf(field.FieldType) is null && settings.Add(field.FieldType))
                {
                    try
                    {
                        Options.GetTypeInfo(field.FieldType);
                    }
                    catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
                    {
                    }
                }
            }
        }
    }

    private void CollectComponentTypes(JsonElement element, HashSet<Type> into)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                CollectComponentTypes(item, into);
            }
        }
        else if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in element.EnumerateObject())
            {
                if (p.Name == "type" && p.Value.ValueKind == JsonValueKind.String && Catalog.TryComponent(p.Value.GetString()!) is { } type)
                {
                    into.Add(type);
                }
                else
                {
                    CollectComponentTypes(p.Value, into);
                }
            }
        }
    }

    /// <summary>The scene's parse when an earlier load made it.</summary>
    internal ParsedScene? TryParsed(string name) => parsedScenes.GetValueOrDefault(name);

    private ParsedScene ReadScene(string name)
    {
        string file = $"scenes/{name}.json";
        if (!IsSafeName(name))
        {
            throw new SceneDataException(file, null, null, null, "not a scene name");
        }

        var root = ReadFile(file);
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(file, null, null, null, "a scene is { \"objects\": [ ... ] }");
        }

        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != "objects")
            {
                throw new SceneDataException(file, null, null, null, $"unknown scene key '{p.Name}'");
            }
        }

        var entries = new List<JsonElement>();
        if (root.TryGetProperty("objects"u8, out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array)
            {
                throw new SceneDataException(file, null, null, "objects", "expected an array of objects");
            }

            entries.AddRange(objects.EnumerateArray());
        }

        var parsed = new ParsedScene(file, entries);
        foreach (var entry in entries)
        {
            ReadTemplatesUsed(entry, parsed.Templates);
        }

        return parsed;
    }

    // The build reports a missing or broken template where it is used; here it is only left out.
    private void ReadTemplatesUsed(JsonElement entry, Dictionary<string, JsonElement> into)
    {
        if (entry.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in entry.EnumerateObject())
            {
                if (p.Name == "template" && p.Value.ValueKind == JsonValueKind.String
                    && p.Value.GetString() is { } name && !into.ContainsKey(name) && HasTemplate(name))
                {
                    try
                    {
                        var template = ReadFile($"templates/{name}.json");
                        into[name] = template;
                        ReadTemplatesUsed(template, into);
                    }
                    catch (SceneDataException)
                    {
                    }
                }
                else
                {
                    ReadTemplatesUsed(p.Value, into);
                }
            }
        }
        else if (entry.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in entry.EnumerateArray())
            {
                ReadTemplatesUsed(item, into);
            }
        }
    }
}
