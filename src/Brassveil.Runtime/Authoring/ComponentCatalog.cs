using System.Collections.Concurrent;
using System.Reflection;

namespace Brassveil.Runtime;

/// <summary>
/// The component and data asset classes that scene data names by their class name. A name two
/// classes share cannot be used in data: the error lists both, so one of them gets renamed.
/// </summary>
public sealed class ComponentCatalog
{
    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    // Every component of every load is looked up by name; a found answer holds until a class is added.
    private readonly ConcurrentDictionary<string, Type> components = new(StringComparer.Ordinal);

    /// <summary>The runtime's own components (cameras, renderers, audio, UI) and those of the given assemblies.</summary>
    public ComponentCatalog(params Assembly[] assemblies)
    {
        var all = new HashSet<Assembly>(assemblies) { typeof(Component).Assembly };
        Assemblies = [.. all.OrderBy(a => a.FullName, StringComparer.Ordinal)];
        foreach (var assembly in all)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type is { IsClass: true, IsAbstract: false, IsGenericTypeDefinition: false }
                    && (typeof(Component).IsAssignableFrom(type) || typeof(DataAsset).IsAssignableFrom(type))
                    && !type.IsNested)
                {
                    Add(type);
                }
            }
        }
    }

    /// <summary>The assemblies scanned: the runtime's and those given.</summary>
    public IReadOnlyList<Assembly> Assemblies { get; }

    public IEnumerable<Type> ComponentTypes => byName.Values.SelectMany(t => t).Where(t => typeof(Component).IsAssignableFrom(t));

    public IEnumerable<Type> DataAssetTypes => byName.Values.SelectMany(t => t).Where(t => typeof(DataAsset).IsAssignableFrom(t));

    /// <summary>Adds a class that the scan did not see (a test's own component).</summary>
    public void Add(Type type)
    {
        if (!byName.TryGetValue(type.Name, out var list))
        {
            list = [];
            byName[type.Name] = list;
        }

        if (!list.Contains(type))
        {
            list.Add(type);
            components.Clear();
        }
    }

    /// <summary>The component class of that name.</summary>
    /// <exception cref="KeyNotFoundException">No component or more than one has that name; the message says which.</exception>
    public Type Component(string name)
    {
        if (!components.TryGetValue(name, out var type))
        {
            type = Find(name, typeof(Component), "component");
            components.TryAdd(name, type);
        }

        return type;
    }

    /// <inheritdoc cref="Component(string)"/>
    public Type Component(ReadOnlySpan<char> name) =>
        components.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name, out var type) ? type : Component(name.ToString());

    /// <summary>The component class of that name, or null when none or more than one has it.</summary>
    public Type? TryComponent(string name)
    {
        if (components.TryGetValue(name, out var type))
        {
            return type;
        }

        return byName.TryGetValue(name, out var list) && list.Count(typeof(Component).IsAssignableFrom) == 1
            ? list.First(typeof(Component).IsAssignableFrom)
            : null;
    }

    /// <summary>The data asset class of that name, or null.</summary>
    public Type? DataAsset(string name) =>
        byName.TryGetValue(name, out var list) && list.Count(typeof(DataAsset).IsAssignableFrom) == 1
            ? list.First(typeof(DataAsset).IsAssignableFrom)
            : null;

    private Type Find(string name, Type kind, string what)
    {
        var matches = byName.TryGetValue(name, out var list) ? list.Where(kind.IsAssignableFrom).ToList() : [];
        return matches.Count switch
        {
            1 => matches[0],
            0 => throw new KeyNotFoundException($"no {what} class named '{name}'"),
            _ => throw new KeyNotFoundException($"{what} name '{name}' is ambiguous: {string.Join(", ", matches.Select(t => t.FullName))}"),
        };
    }
}
