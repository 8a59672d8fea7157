namespace Brassveil.Runtime;

/// <summary>A loaded (or loading) scene: its root objects, its name and its place in the build list.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list; -1 for the scene that holds objects surviving loads.</summary>
    public int BuildIndex { get; }

    /// <summary>Objects of a scene come alive only once it is loaded (activated).</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    public SceneObject? FindRoot(string name) => FindRoot(name.AsSpan());

    /// <summary>Finds an object by its path of names from a root ("Clock/Platform 3"); the path is read in place, as a load resolves many.</summary>
    public SceneObject? Find(string path) => Find(path.AsSpan());

    /// <inheritdoc cref="Find(string)"/>
    internal SceneObject? Find(ReadOnlySpan<char> rest)
    {
        int slash = rest.IndexOf('/');
        var root = FindRoot(slash < 0 ? rest : rest[..slash]);
        return slash < 0 || root is null ? root : root.FindDescendant(rest[(slash + 1)..]);
    }

    private SceneObject? FindRoot(ReadOnlySpan<char> name)
    {
        foreach (var r in roots)
        {
            if (!r.IsDestroyed && name.SequenceEqual(r.Name))
            {
                return r;
            }
        }

        return null;
    }

    public override string ToString() => Name;

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o))
        {
            roots.Add(o);
        }
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
}
