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
public sealed class SceneDataLoader
{
    private static readonly HashSet<string> ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "template", "components", "children"];
    private static readonly HashSet<string> ComponentKeys = ["type", "enabled", "settings"];
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip };

    private readonly Dictionary<string, JsonElement> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Dictionary<string, FieldInfo>> fieldMaps = [];
    private ReferenceScope scope = ReferenceScope.None;

    public SceneDataLoader(World world, string assetsFolder, ComponentCatalog catalog)
    {
        World = world;
        AssetsFolder = assetsFolder;
        Catalog = catalog;
        Options = FieldJson.CreateStrictOptions(
            new JsonStringEnumConverter(),
            new Vector2ArrayConverter(),
            new Vector3ArrayConverter(),
            new QuaternionEulerConverter(),
            new ColorHexConverter(),
            new ReferenceConverterFactory(this));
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
    public void CheckScene(string name) => BuildScene(name, new Scene(name, -1));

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

        InstantiateIn(name, null, scene, null);
    }

    private SceneObject InstantiateIn(string template, SceneObject? parent, Scene scene, Vector3? localPosition)
    {
        var build = new Build();
        try
        {
            var instance = BuildTemplate(template, parent, scene, build, "code", null, outermost: true);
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

    internal void BuildScene(string name, Scene scene)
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

        var build = new Build();
        if (root.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array)
            {
                throw new SceneDataException(file, null, null, "objects", "expected an array of objects");
            }

            foreach (var entry in objects.EnumerateArray())
            {
                BuildObject(entry, null, scene, file, null, build, outermost: true);
            }
        }

        Finish(build);
    }

    /// <summary>The object a path names, as seen from the component whose data is being read.</summary>
    internal SceneObject ResolveObject(string path)
    {
        if (scope.Scene is null)
        {
            throw new JsonException($"'{path}' names a scene object, which a data asset cannot refer to");
        }

        var root = scope.Root;
        if (path == ".")
        {
            return root ?? throw new JsonException("'.' is used outside an object");
        }

        if (path.StartsWith("./", StringComparison.Ordinal))
        {
            return root?.FindDescendant(path[2..])
                ?? throw new JsonException($"no object at '{path}' under '{root?.Name}'");
        }

        return root?.FindDescendant(path) ?? scope.Scene.Find(path)
            ?? throw new JsonException($"no object at path '{path}'");
    }

    /// <summary>The thing a reference setting names; throws naming what is missing.</summary>
    internal object Resolve(Type type, string text)
    {
        if (type == typeof(Template))
        {
            return HasTemplate(text) ? new Template(this, text) : throw new JsonException($"no template '{text}' (templates/{text}.json)");
        }

        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            return LoadAsset(type, text);
        }

        if (References.IsSceneReference(type) || type.IsInterface)
        {
            if (type.IsInterface && scope.Scene is null)
            {
                return LoadAsset(type, text);
            }

            int hash = text.LastIndexOf('#');
            string path = hash < 0 ? text : text[..hash];
            var obj = ResolveObject(path);
            if (type == typeof(SceneObject))
            {
                return obj;
            }

            if (type == typeof(Transform))
            {
                return obj.Transform;
            }

            var wanted = type;
            if (hash >= 0)
            {
                try
                {
                    wanted = Catalog.Component(text[(hash + 1)..]);
                }
                catch (KeyNotFoundException e)
                {
                    throw new JsonException(e.Message);
                }

                if (!type.IsAssignableFrom(wanted))
                {
                    throw new JsonException($"{wanted.Name} is not a {type.Name}");
                }
            }

            return obj.Components.FirstOrDefault(c => wanted.IsInstanceOfType(c) && !c.IsDestroyed)
                ?? throw new JsonException($"'{path}' has no {wanted.Name} component");
        }

        return World.Resources.Get(type, text)
            ?? throw new JsonException($"no {type.Name} named '{text}' in the resources");
    }

    private DataAsset LoadAsset(Type type, string name)
    {
        var concrete = type;
        if (type.IsAbstract || type.IsInterface)
        {
            // A field of a base type takes the asset whose class bears its name ("User").
            concrete = World.Assets.Loaded(name)?.GetType() ?? Catalog.DataAsset(name)
                ?? throw new JsonException($"no data asset class named '{name}' to fill a {type.Name}");
        }

        if (!type.IsAssignableFrom(concrete))
        {
            throw new JsonException($"data asset '{name}' is a {concrete.Name}, not a {type.Name}");
        }

        try
        {
            return World.Assets.LoadOrThrow(concrete, name);
        }
        catch (SceneDataException e)
        {
            throw new JsonException(e.Message, e);
        }
    }

    private SceneObject BuildTemplate(string name, SceneObject? parent, Scene scene, Build build, string usedIn, string? usedBy, bool outermost)
    {
        if (!HasTemplate(name))
        {
            throw new SceneDataException(usedIn, usedBy, null, "template", $"no template '{name}' (templates/{name}.json)");
        }

        if (build.TemplateChain.Contains(name))
        {
            throw new SceneDataException(usedIn, usedBy, null, "template", $"template '{name}' contains itself ({string.Join(" > ", build.TemplateChain.Reverse())} > {name})");
        }

        string file = $"templates/{name}.json";
        if (!templates.TryGetValue(name, out var entry))
        {
            entry = ReadFile(file);
            templates[name] = entry;
        }

        build.TemplateChain.Push(name);
        try
        {
            return BuildObject(entry, parent, scene, file, null, build, outermost);
        }
        finally
        {
            build.TemplateChain.Pop();
        }
    }

    /// <summary>One object entry and its subtree. <paramref name="holder"/> is the root that relative paths start from; null makes this object that root.</summary>
    private SceneObject BuildObject(JsonElement entry, SceneObject? parent, Scene scene, string file, SceneObject? holder, Build build, bool outermost)
    {
        string where = parent is null ? "" : parent.Path + "/";
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(file, where + "?", null, null, "an object entry is a JSON object");
        }

        string? name = OptionalString(entry, "name", file, where + "?");
        string? templateName = OptionalString(entry, "template", file, where + (name ?? "?"));
        foreach (var p in entry.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name))
            {
                throw new SceneDataException(file, where + (name ?? "?"), null, p.Name, "unknown object key");
            }
        }

        SceneObject o;
        if (templateName is not null)
        {
            o = BuildTemplate(templateName, parent, scene, build, file, where + (name ?? templateName), outermost);
            holder = o;
            if (name is not null)
            {
                o.Name = name;
            }
        }
        else
        {
            if (name is null)
            {
                throw new SceneDataException(file, where + "?", null, "name", "an object needs a name");
            }

            o = new SceneObject(World, scene, name);
            if (outermost)
            {
                Defer(o, build);
            }

            if (parent is null)
            {
                scene.AddRoot(o);
            }
            else
            {
                o.SetParentInternal(parent);
            }

            holder ??= o;
        }

        string path = o.Path;
        if (entry.TryGetProperty("tag", out var tag))
        {
            o.Tag = tag.ValueKind == JsonValueKind.String ? tag.GetString()! : throw new SceneDataException(file, path, null, "tag", "expected a string");
        }

        if (entry.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw new SceneDataException(file, path, null, "active", "expected true or false");
            }

            SetActive(o, active.GetBoolean(), build);
        }

        if (entry.TryGetProperty("position", out var position))
        {
            o.Transform.LocalPosition = ReadValue<Vector3>(position, file, path, "position");
        }

        if (entry.TryGetProperty("rotation", out var rotation))
        {
            o.Transform.LocalEulerAngles = ReadValue<Vector3>(rotation, file, path, "rotation");
        }

        if (entry.TryGetProperty("scale", out var scale))
        {
            o.Transform.LocalScale = ReadValue<Vector3>(scale, file, path, "scale");
        }

        if (entry.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                throw new SceneDataException(file, path, null, "components", "expected an array of components");
            }

            foreach (var c in components.EnumerateArray())
            {
                AddComponent(o, c, file, holder, scene, build, overlay: templateName is not null);
            }
        }

        if (entry.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw new SceneDataException(file, path, null, "children", "expected an array of objects");
            }

            foreach (var child in children.EnumerateArray())
            {
                BuildObject(child, o, scene, file, holder, build, outermost: false);
            }
        }

        return o;
    }

    private void AddComponent(SceneObject o, JsonElement entry, string file, SceneObject holder, Scene scene, Build build, bool overlay)
    {
        string path = o.Path;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(file, path, null, "components", "a component entry is a JSON object");
        }

        string typeName = OptionalString(entry, "type", file, path) ?? throw new SceneDataException(file, path, null, "type", "a component needs a type");
        foreach (var p in entry.EnumerateObject())
        {
            if (!ComponentKeys.Contains(p.Name))
            {
                throw new SceneDataException(file, path, typeName, p.Name, "unknown component key");
            }
        }

        Type type;
        try
        {
            type = Catalog.Component(typeName);
        }
        catch (KeyNotFoundException e)
        {
            throw new SceneDataException(file, path, typeName, "type", e.Message);
        }

        // On a template instance, a type the template already has is overlaid rather than added.
        var component = overlay ? o.Components.FirstOrDefault(c => c.GetType() == type) : null;
        if (component is null)
        {
            try
            {
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
            {
                throw new SceneDataException(file, path, typeName, null, $"cannot be created: {e.InnerException?.Message ?? e.Message}", e);
            }

            o.AddComponent(component);
        }

        if (entry.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw new SceneDataException(file, path, typeName, "enabled", "expected true or false");
            }

            component.Enabled = enabled.GetBoolean();
        }

        if (entry.TryGetProperty("settings", out var settings))
        {
            if (settings.ValueKind != JsonValueKind.Object)
            {
                throw new SceneDataException(file, path, typeName, "settings", "expected an object of setting names and values");
            }

            build.Pending.Add(new PendingSettings(component, settings, new ReferenceScope(file, path, typeName, holder, scene)));
        }
    }

    /// <summary>Settings and listeners go in once every object of the build exists; then the build comes alive.</summary>
    private void Finish(Build build)
    {
        foreach (var p in build.Pending)
        {
            ApplyFields(p.Component, p.Settings, p.Scope);
        }

        foreach (var (o, active) in build.Deferred)
        {
            o.SetActive(active);
        }
    }

    private void ApplyFields(object target, JsonElement values, ReferenceScope where)
    {
        var fields = FieldMap(target.GetType());
        var previous = scope;
        scope = where;
        try
        {
            foreach (var p in values.EnumerateObject())
            {
                if (!fields.TryGetValue(p.Name, out var field))
                {
                    throw new SceneDataException(where.File, where.ObjectPath, where.Component, p.Name, "unknown setting");
                }

                try
                {
                    if (typeof(IBindableEvent).IsAssignableFrom(field.FieldType))
                    {
                        ListenerBinder.Bind(this, target, field, p.Value);
                    }
                    else
                    {
                        WriteField(target, field, p.Value);
                    }
                }
                catch (JsonException e)
                {
                    string suffix = e.Path is { Length: > 1 } jsonPath && jsonPath.StartsWith('$') ? jsonPath[1..] : "";
                    throw new SceneDataException(where.File, where.ObjectPath, where.Component, p.Name + suffix, StripJsonPosition(e.Message), e);
                }
                catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
                {
                    throw new SceneDataException(where.File, where.ObjectPath, where.Component, p.Name, e.Message, e);
                }
            }
        }
        finally
        {
            scope = previous;
        }
    }

    private void WriteField(object target, FieldInfo field, JsonElement value)
    {
        var type = field.FieldType;
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
            {
                throw new JsonException($"a {type.Name} cannot be null");
            }

            field.SetValue(target, type == typeof(string) ? string.Empty : null);
            return;
        }

        if (value.ValueKind == JsonValueKind.Object && FieldJson.IsRecord(type) && field.GetValue(target) is { } existing)
        {
            // A nested record is overwritten key by key, keeping the defaults of keys not written.
            FieldJson.Overwrite(value.GetRawText(), existing, Options);
            return;
        }

        field.SetValue(target, JsonSerializer.Deserialize(value, type, Options));
    }

    /// <summary>Settings by name: the field serializer's fields plus every bindable event field.</summary>
    private Dictionary<string, FieldInfo> FieldMap(Type type)
    {
        if (fieldMaps.TryGetValue(type, out var map))
        {
            return map;
        }

        map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in FieldJson.SerializedFields(type))
        {
            map[f.Name] = f;
        }

        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(IBindableEvent).IsAssignableFrom(f.FieldType))
                {
                    map.TryAdd(f.Name, f);
                }
            }
        }

        fieldMaps[type] = map;
        return map;
    }

    private T ReadValue<T>(JsonElement value, string file, string path, string key)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(value, Options)!;
        }
        catch (JsonException e)
        {
            throw new SceneDataException(file, path, null, key, StripJsonPosition(e.Message), e);
        }
    }

    private JsonElement ReadFile(string relative)
    {
        string full = Path.Combine(AssetsFolder, relative);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(full), DocumentOptions);
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new SceneDataException(relative, null, null, null, $"not valid JSON: {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new SceneDataException(relative, null, null, null, $"cannot be read: {e.Message}", e);
        }
    }

    private static void Defer(SceneObject o, Build build)
    {
        // Nothing of a build comes alive before its settings are written; its authored flag applies at the end.
        build.Deferred.Add(o, o.ActiveSelf);
        o.SetActive(false);
    }

    private static void SetActive(SceneObject o, bool active, Build build)
    {
        if (build.Deferred.ContainsKey(o))
        {
            build.Deferred[o] = active;
        }
        else
        {
            o.SetActive(active);
        }
    }

    private static string? OptionalString(JsonElement entry, string key, string file, string path)
    {
        if (!entry.TryGetProperty(key, out var v))
        {
            return null;
        }

        return v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
            ? s
            : throw new SceneDataException(file, path, null, key, "expected a non-empty string");
    }

    /// <summary>Scene and template names become file names, so they may not climb out of their folder.</summary>
    private static bool IsSafeName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', ':']) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    private static string StripJsonPosition(string message)
    {
        int at = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return at < 0 ? message : message[..at];
    }

    private sealed class Build
    {
        public List<PendingSettings> Pending { get; } = [];

        public Dictionary<SceneObject, bool> Deferred { get; } = [];

        public Stack<string> TemplateChain { get; } = new();
    }

    private sealed record PendingSettings(Component Component, JsonElement Settings, ReferenceScope Scope);
}

/// <summary>Where a reference is read: the file, the object and component for messages, and the roots paths start from.</summary>
internal sealed record ReferenceScope(string File, string? ObjectPath, string? Component, SceneObject? Root, Scene? Scene)
{
    public static ReferenceScope None { get; } = new("?", null, null, null, null);
}
