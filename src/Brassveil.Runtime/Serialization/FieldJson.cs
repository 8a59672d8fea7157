using System.Collections;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Brassveil.Runtime;

/// <summary>
/// Field-by-name JSON for records, scene settings and data assets. A record's keys are its public
/// instance fields and its private fields marked <see cref="SettingAttribute"/>, base class first, in
/// declaration order; never statics, readonly or <see cref="NonSerializedAttribute"/> fields,
/// properties or bindable events. Enums are numbers. A null string writes "", a null array or list
/// writes [], a null record writes its defaults. Reading into an existing object overwrites only
/// the keys present; unknown keys are ignored; arrays and lists are replaced whole.
/// </summary>
public static class FieldJson
{
    [ThreadStatic]
    private static object? populateTarget;

    /// <summary>Compact, one line, non-ASCII text kept as is.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>Options with the field rules, plus converters a caller adds (scene references).</summary>
    public static JsonSerializerOptions CreateOptions(params JsonConverter[] converters) => Create(JsonUnmappedMemberHandling.Skip, converters);

    /// <summary>Like <see cref="CreateOptions"/>, but a key that names no field fails the read: authored data is checked, saved data is not.</summary>
    public static JsonSerializerOptions CreateStrictOptions(params JsonConverter[] converters) => Create(JsonUnmappedMemberHandling.Disallow, converters);

    /// <summary>
    /// Like <see cref="CreateStrictOptions"/>, and a record's bindable event fields are keys too, for
    /// scene data that wires events inside records (a converter among <paramref name="converters"/> binds them).
    /// </summary>
    public static JsonSerializerOptions CreateAuthoringOptions(params JsonConverter[] converters) => Create(JsonUnmappedMemberHandling.Disallow, converters, withEvents: true);

    private static JsonSerializerOptions Create(JsonUnmappedMemberHandling unmapped, JsonConverter[] converters, bool withEvents = false)
    {
        var options = new JsonSerializerOptions
        {
            UnmappedMemberHandling = unmapped,
            WriteIndented = false,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            AllowTrailingCommas = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { info => ApplyFieldRules(info, withEvents) } },
        };
        foreach (var c in converters)
        {
            options.Converters.Add(c);
        }

        options.MakeReadOnly();
        return options;
    }

    public static string Serialize<T>(T value, JsonSerializerOptions? options = null) =>
        JsonSerializer.Serialize(value, value?.GetType() ?? typeof(T), options ?? Options);

    public static T? Deserialize<T>(string json, JsonSerializerOptions? options = null) =>
        JsonSerializer.Deserialize<T>(json, options ?? Options);

    /// <summary>Writes the keys present in <paramref name="json"/> over the fields of <paramref name="target"/>.</summary>
    /// <exception cref="JsonException">The text is not JSON or does not fit the record's fields.</exception>
    public static void Overwrite(string json, object target, JsonSerializerOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        populateTarget = target;
        try
        {
            var result = JsonSerializer.Deserialize(json, target.GetType(), options ?? Options);
            if (!ReferenceEquals(result, target))
            {
                throw new JsonException($"expected a JSON object for {target.GetType().Name}");
            }
        }
        finally
        {
            populateTarget = null;
        }
    }

    /// <summary>The fields that make up a record, in key order.</summary>
    public static IEnumerable<FieldInfo> SerializedFields(Type type) => SerializedFields(type, withEvents: false);

    private static IEnumerable<FieldInfo> SerializedFields(Type type, bool withEvents)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Push(t);
        }

        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsSerialized(f) || (withEvents && IsEventField(f)))
                {
                    yield return f;
                }
            }
        }
    }

    private static bool IsSerialized(FieldInfo f) =>
        !f.IsInitOnly
        && !f.IsDefined(typeof(NonSerializedAttribute))
        && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))
        && !typeof(IBindableEvent).IsAssignableFrom(f.FieldType)
        && !typeof(Delegate).IsAssignableFrom(f.FieldType)
        && (f.IsPublic || f.IsDefined(typeof(SettingAttribute), inherit: true));

    private static bool IsEventField(FieldInfo f) =>
        typeof(IBindableEvent).IsAssignableFrom(f.FieldType) && !f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(SettingAttribute), inherit: true));

    private static void ApplyFieldRules(JsonTypeInfo info, bool withEvents)
    {
        if (info.Kind != JsonTypeInfoKind.Object || IsFrameworkType(info.Type))
        {
            return;
        }

        info.Properties.Clear();
        foreach (var field in SerializedFields(info.Type, withEvents && !typeof(Component).IsAssignableFrom(info.Type)))
        {
            var p = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            var fallback = NullReplacement(field.FieldType);
            p.Get = fallback is null ? field.GetValue : o => field.GetValue(o) ?? fallback();
            p.Set = fallback is null ? field.SetValue : (o, v) => field.SetValue(o, v ?? fallback());
            if (IsRecord(field.FieldType) && !typeof(IBindableEvent).IsAssignableFrom(field.FieldType))
            {
                // Nested records are overwritten key by key like the root, not replaced. Populating
                // reads the field and never sets it, so a null field gets its fresh record first;
                // otherwise the keys would be read into a record that nothing keeps.
                p.ObjectCreationHandling = JsonObjectCreationHandling.Populate;
                p.Get = o =>
                {
                    var value = field.GetValue(o);
                    if (value is null)
                    {
                        value = fallback!();
                        field.SetValue(o, value);
                    }

                    return value;
                };
            }

            info.Properties.Add(p);
        }

        if (!info.Type.IsValueType && !info.Type.IsAbstract && info.Type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var type = info.Type;
            info.CreateObject = () =>
            {
                var target = populateTarget;
                if (target is not null && target.GetType() == type)
                {
                    populateTarget = null;
                    return target;
                }

                return Activator.CreateInstance(type)!;
            };
        }
    }

    private static Func<object>? NullReplacement(Type type)
    {
        if (type == typeof(string))
        {
            return static () => string.Empty;
        }

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            return () => Array.CreateInstance(element, 0);
        }

        if (typeof(IList).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            return () => Activator.CreateInstance(type)!;
        }

        if (IsRecord(type))
        {
            return () => Activator.CreateInstance(type)!;
        }

        return null;
    }

    internal static bool IsRecord(Type type) =>
        type.IsClass
        && type != typeof(string)
        && !type.IsArray
        && !typeof(IEnumerable).IsAssignableFrom(type)
        && !type.IsAbstract
        && !typeof(Component).IsAssignableFrom(type)
        && !typeof(SceneObject).IsAssignableFrom(type)
        && !typeof(DataAsset).IsAssignableFrom(type)
        && !typeof(Delegate).IsAssignableFrom(type)
        && !IsFrameworkType(type)
        && type.GetConstructor(Type.EmptyTypes) is not null;

    internal static bool IsFrameworkType(Type type) =>
        type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)) && ns != "System.Numerics";
}
