using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brassveil.Runtime;

/// <summary>
/// Settings that name something rather than hold it: scene objects, transforms and components by
/// path, data assets, resources and templates by name. Each is resolved while the data is read.
/// </summary>
internal sealed class ReferenceConverterFactory(SceneDataLoader loader) : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => References.IsReference(typeToConvert);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(ReferenceConverter<>).MakeGenericType(typeToConvert), loader)!;
}

internal sealed class ReferenceConverter<T>(SceneDataLoader loader) : JsonConverter<T>
    where T : class
{
    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"a {typeof(T).Name} is written as a name or path string");
        }

        return (T)loader.Resolve(typeof(T), loader.KeptString(ref reader));
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        writer.WriteStringValue(References.NameOf(value));
}

internal static class References
{
    public static bool IsSceneReference(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    public static bool IsReference(Type t) =>
        t == typeof(Template)
        || IsSceneReference(t)
        || typeof(DataAsset).IsAssignableFrom(t)
        || (t.IsInterface && !FieldJson.IsFrameworkType(t) && !typeof(IBindableEvent).IsAssignableFrom(t))
        || IsResource(t);

    /// <summary>
    /// Engine resources (clips, textures, meshes) are built by code from samples or pixels, so they
    /// have no parameterless constructor; classes that have one are records written in place.
    /// </summary>
    public static bool IsResource(Type t) =>
        t.IsClass
        && !t.IsAbstract
        && t != typeof(string)
        && !t.IsArray
        && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t)
        && !typeof(Delegate).IsAssignableFrom(t)
        && !FieldJson.IsFrameworkType(t)
        && t.GetConstructor(Type.EmptyTypes) is null;

    public static string NameOf(object value) => value switch
    {
        SceneObject o => o.Path,
        Transform t => t.SceneObject.Path,
        Component c => $"{c.SceneObject.Path}#{c.GetType().Name}",
        DataAsset a => a.AssetName,
        Template t => t.Name,
        AudioClip clip => clip.Name,
        _ => value.ToString() ?? string.Empty,
    };
}
