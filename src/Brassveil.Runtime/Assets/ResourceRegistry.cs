namespace Brassveil.Runtime;

/// <summary>
/// Named engine resources that scene data refers to by name: audio clips, textures, fonts.
/// The game registers what it synthesizes or loads at start; scene settings of those types resolve here.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<(Type, string), object> items = [];

    public void Add<T>(string name, T resource)
        where T : class => items[(typeof(T), name)] = resource;

    public T? Get<T>(string name)
        where T : class => Get(typeof(T), name) as T;

    public object? Get(Type type, string name) => items.TryGetValue((type, name), out var r) ? r : null;

    public bool Contains(Type type, string name) => items.ContainsKey((type, name));

    public IEnumerable<string> NamesOf<T>() => items.Keys.Where(k => k.Item1 == typeof(T)).Select(k => k.Item2);
}
