using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brassveil.Runtime;

/// <summary>
/// Bindable events inside records and arrays (a step list, the windows of a date trigger): each is
/// written as its array of listeners, bound as an event field's are.
/// </summary>
internal sealed class EventConverterFactory(SceneDataLoader loader) : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeof(IBindableEvent).IsAssignableFrom(typeToConvert) && !typeToConvert.IsAbstract && !typeToConvert.IsInterface;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(EventConverter<>).MakeGenericType(typeToConvert), loader)!;
}

internal sealed class EventConverter<T>(SceneDataLoader loader) : JsonConverter<T>
    where T : class, IBindableEvent, new()
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var list = JsonDocument.ParseValue(ref reader);
        var evt = new T();
        ListenerBinder.BindInto(loader, evt, list.RootElement, loader.CurrentSetting);
        return evt;
    }

    // Listeners are wiring, not data: an event writes as an empty list.
    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteEndArray();
    }
}
