using System.Reflection;
using System.Text.Json;

namespace Brassveil.Runtime;

// Writing an entry's settings into a component's fields, and reading the files.
public sealed partial class SceneDataLoader
{
    private void ApplyFields(object target, JsonElement values, ReferenceScope where)
    {
        var fields = FieldMap(target.GetType());
        var previous = scope;
        string previousSetting = CurrentSetting;
        scope = where;
        try
        {
            foreach (var p in values.EnumerateObject())
            {
                if (!fields.TryGetValue(p, out var setting))
                {
                    throw new SceneDataException(where.File, where.ObjectPath, where.Component, p.Name, "unknown setting");
                }

                CurrentSetting = setting.Field.Name;
                try
                {
                    if (setting.IsEvent)
                    {
                        ListenerBinder.Bind(this, target, setting.Field, p.Value);
                    }
                    else
                    {
                        WriteField(target, setting, p.Value);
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
            CurrentSetting = previousSetting;
        }
    }

    /// <summary>The setting being read, for listeners bound inside its records.</summary>
    internal string CurrentSetting { get; private set; } = string.Empty;

    /// <summary>The text of a JSON string in scene data, the same instance at every load.</summary>
    internal string KeptString(JsonElement value) => keptStrings.Of(value);

    /// <inheritdoc cref="KeptString(JsonElement)"/>
    internal string KeptString(ref Utf8JsonReader reader) => keptStrings.Of(ref reader);

    /// <summary>The file, object and component whose data is being read.</summary>
    internal ReferenceScope CurrentScope => scope;

    private void WriteField(object target, Setting setting, JsonElement value)
    {
        var field = setting.Field;
        var type = field.FieldType;
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (setting.RefusesNull)
            {
                throw new JsonException($"a {type.Name} cannot be null");
            }

            field.SetValue(target, setting.IsString ? string.Empty : null);
            return;
        }

        if (value.ValueKind == JsonValueKind.String && setting.IsString)
        {
            field.SetValue(target, keptStrings.Of(value));
            return;
        }

        if (value.ValueKind == JsonValueKind.String && setting.IsShared)
        {
            field.SetValue(target, ResolveShared(type, value.GetString()!));
            return;
        }

        if (value.ValueKind == JsonValueKind.Object && setting.IsRecord && field.GetValue(target) is { } existing)
        {
            // A nested record is overwritten key by key, keeping the defaults of keys not written.
            FieldJson.Overwrite(value.GetRawText(), existing, Options);
            return;
        }

        field.SetValue(target, JsonSerializer.Deserialize(value, type, Options));
    }

    /// <summary>
    /// A setting's field and what writing it depends on, worked out once per class: every load
    /// writes the same settings again.
    /// </summary>
    private sealed class Setting(FieldInfo field)
    {
        public FieldInfo Field { get; } = field;

        public bool IsEvent { get; } = typeof(IBindableEvent).IsAssignableFrom(field.FieldType);

        public bool IsString { get; } = field.FieldType == typeof(string);

        public bool RefusesNull { get; } = field.FieldType.IsValueType && Nullable.GetUnderlyingType(field.FieldType) is null;

        public bool IsShared { get; } = SharedAssetOf(field.FieldType) is not null;

        public bool IsRecord { get; } = FieldJson.IsRecord(field.FieldType);
    }

    /// <summary>A class's settings by name, looked up by a property's name as it stands in the data.</summary>
    private sealed class Settings(Dictionary<string, Setting> byName)
    {
        private readonly Dictionary<string, Setting>.AlternateLookup<ReadOnlySpan<char>> lookup = byName.GetAlternateLookup<ReadOnlySpan<char>>();

        public bool TryGetValue(JsonProperty property, out Setting setting) => lookup.TryGetValue(property, out setting);
    }

    /// <summary>Settings by name: the field serializer's fields plus every bindable event field.</summary>
    private Settings FieldMap(Type type)
    {
        if (fieldMaps.TryGetValue(type, out var settings))
        {
            return settings;
        }

        var map = new Dictionary<string, Setting>(StringComparer.Ordinal);
        foreach (var f in FieldJson.SerializedFields(type))
        {
            map[f.Name] = new Setting(f);
        }

        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(IBindableEvent).IsAssignableFrom(f.FieldType))
                {
                    map.TryAdd(f.Name, new Setting(f));
                }
            }
        }

        settings = new Settings(map);
        fieldMaps[type] = settings;
        return settings;
    }

    private T ReadValue<T>(JsonElement value, string file, SceneObject at, string key)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(value, Options)!;
        }
        catch (JsonException e)
        {
            throw new SceneDataException(file, at.Path, null, key, StripJsonPosition(e.Message), e);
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

    /// <summary>An entry's string, read before its object exists: a wrong one is reported at the object's place under its parent.</summary>
    private string? OptionalString(JsonElement v, string key, string file, SceneObject? parent, string? name)
    {
        if (v.ValueKind == JsonValueKind.Undefined)
        {
            return null;
        }

        return v.ValueKind == JsonValueKind.String && keptStrings.Of(v) is { Length: > 0 } s
            ? s
            : throw new SceneDataException(file, Under(parent, name ?? "?"), null, key, "expected a non-empty string");
    }

    /// <summary>Scene and template names become file names, so they may not climb out of their folder.</summary>
    private static bool IsSafeName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', ':']) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    private static string StripJsonPosition(string message)
    {
        int at = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return at < 0 ? message : message[..at];
    }

    /// <param name="pending">An empty list for the settings the build writes, lent by the loader (null: a list of its own).</param>
    /// <param name="deferred">Objects it is expected to keep dormant, to make its table at its size.</param>
    private sealed class Build(bool check = false, List<PendingSettings>? pending = null, int deferred = 0)
    {
        /// <summary>Whether the build runs the components' own checks (the scene check does; loads do not).</summary>
        public bool Check { get; } = check;

        public List<PendingSettings> Pending { get; } = pending ?? [];

        public Dictionary<Component, SceneDataPlace> Places { get; } = [];

        public List<ListenerCall> Calls { get; } = [];

        public Dictionary<SceneObject, bool> Deferred { get; } = new(deferred);

        public Stack<string> TemplateChain { get; } = new();

        /// <summary>What is left to build of the entry being built, innermost last; lent by the loader while an entry is built.</summary>
        public List<Frame>? Frames { get; set; }
    }

    // A value in the build's list, not an object of its own for each component written.
    private readonly record struct PendingSettings(Component Component, JsonElement Settings, ReferenceScope Scope);
}
