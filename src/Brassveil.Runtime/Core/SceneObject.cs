using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brassveil.Runtime;

/// <summary>
/// A named node of a scene: a transform, components and children. Its components come alive
/// (created, enabled) the first time it is active in hierarchy inside a loaded scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    // Most objects of a scene have no children; their list is made with the first one. Every
    // object without one reads the same empty list, which nothing adds to.
    private static readonly List<SceneObject> NoChildren = [];
    private List<SceneObject>? children;
    private bool activeSelf = true;
    private bool activeInHierarchy;

    [ThreadStatic]
    private static Stack<List<SceneObject>>? changedLists;

    [ThreadStatic]
    private static Stack<List<Component>>? componentSnapshots;

    internal SceneObject(World world, Scene scene, string name)
    {
        World = world;
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }

    public Scene Scene { get; internal set; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children ?? NoChildren;

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Set at once by a destroy; the object is removed at the end of the frame. A reference to it then reads as missing.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept when a scene loads in single mode.</summary>
    public bool SurvivesSceneLoad { get; private set; }

    /// <summary>Path of names from the root, as scene data refers to objects.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Keeps this root object and its subtree when a scene loads in single mode.</summary>
    public void MarkSurvivesSceneLoad()
    {
        var root = this;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.SurvivesSceneLoad = true;
        World.Scenes.MoveToSurvivors(root);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component built elsewhere (scene data, templates). It comes alive at once if this object is active.</summary>
    public Component AddComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        World.StructureChanges++;
        if (activeInHierarchy)
        {
            World.Lifecycle.Create(component);
            World.Lifecycle.RefreshEnabled(component);
        }

        return component;
    }

    // Inlined where T is known, the type test is a plain compare instead of a call into the cast helpers.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in CollectionsMarshal.AsSpan(components))
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The nearest component of the type on this object or its closest ancestor.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? GetComponentInSelfOrAncestors<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Components of the type on this object and its active descendants, depth first.</summary>
    public List<T> GetComponentsInSelfAndActiveDescendants<T>(List<T>? into = null)
        where T : class
    {
        into ??= [];
        Collect(this, into, includeSelfEvenIfInactive: true);
        return into;
    }

    public SceneObject? FindChild(string name) => FindChild(name.AsSpan());

    /// <summary>Finds a descendant by a path of child names separated by "/"; the path is read in place, so a lookup in play allocates nothing.</summary>
    public SceneObject? FindDescendant(string path) => FindDescendant(path.AsSpan());

    /// <inheritdoc cref="FindDescendant(string)"/>
    internal SceneObject? FindDescendant(ReadOnlySpan<char> rest)
    {
        var current = this;
        foreach (var range in rest.Split('/'))
        {
            var part = rest[range];
            if (part.IsEmpty)
            {
                continue;
            }

            current = current.FindChild(part);
            if (current is null)
            {
                return null;
            }
        }

        return current;
    }

    private SceneObject? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var c in children ?? NoChildren)
        {
            if (name.SequenceEqual(c.Name))
            {
                return c;
            }
        }

        return null;
    }

    public override string ToString() => Name;

    /// <summary>Moves this object after its siblings, where a newly made child would go (drawn last among them).</summary>
    public void SetAsLastSibling()
    {
        if (Parent is { } parent && parent.OwnChildren[^1] != this)
        {
            parent.OwnChildren.Remove(this);
            parent.OwnChildren.Add(this);
        }
    }

    internal void SetParentInternal(SceneObject? parent)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
            }
        }

        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent.OwnChildren.Remove(this);
        }

        Parent = parent;
        World.StructureChanges++;
        World.PoseChanges++;
        World.ScaleChanges++;
        if (Transform.ShapesDependOn)
        {
            World.ShapeScaleChanges++;
        }

        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent.OwnChildren.Add(this);
            MoveToScene(parent.Scene);
        }

        RefreshActive();
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in children ?? NoChildren)
        {
            c.MoveToScene(scene);
        }
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        World.StructureChanges++;
    }

    private List<SceneObject> OwnChildren => children ??= [];

    /// <summary>
    /// Makes room for components and children about to be added, so a scene built from data makes
    /// each list once, at the size it keeps for as long as the scene lives.
    /// </summary>
    internal void Reserve(int moreComponents, int moreChildren)
    {
        Fit(components, moreComponents);
        if (moreChildren > 0)
        {
            Fit(OwnChildren, moreChildren);
        }
    }

    private static void Fit<T>(List<T> list, int more)
    {
        if (list.Count + more > list.Capacity)
        {
            list.Capacity = list.Count + more;
        }
    }

    /// <summary>
    /// Recomputes active-in-hierarchy for this subtree, then runs the lifecycle of every object that
    /// changed, parents first. The flags of the whole subtree are set before any callback runs, so a
    /// component created with its object already sees its active children.
    /// </summary>
    private static Stack<List<SceneObject>> ChangedLists => changedLists ??= new();

    internal void RefreshActive()
    {
        // Lists are kept, one per nesting level (a callback may switch other objects), so showing
        // and hiding an object in play allocates nothing.
        var changed = ChangedLists.Count > 0 ? ChangedLists.Pop() : [];
        try
        {
            UpdateActiveFlags(this, changed);
            foreach (var o in changed)
            {
                o.RunActivationLifecycle();
            }
        }
        finally
        {
            changed.Clear();
            ChangedLists.Push(changed);
        }
    }

    private static void UpdateActiveFlags(SceneObject o, List<SceneObject> changed)
    {
        bool now = o.activeSelf && !o.IsDestroyed && o.Scene.IsLoaded && (o.Parent?.activeInHierarchy ?? true);
        if (now != o.activeInHierarchy)
        {
            o.activeInHierarchy = now;
            changed.Add(o);
        }

        foreach (var child in o.children ?? NoChildren)
        {
            UpdateActiveFlags(child, changed);
        }
    }

    // Reads the flag as it is now: a callback of a parent may already have switched this object again.
    private void RunActivationLifecycle()
    {
        // A callback may add or remove components of this object: the pass runs over a copy, in a kept list.
        var snapshots = componentSnapshots ??= new();
        var snapshot = snapshots.Count > 0 ? snapshots.Pop() : [];
        snapshot.AddRange(components);
        try
        {
            RunActivationLifecycle(snapshot);
        }
        finally
        {
            snapshot.Clear();
            snapshots.Push(snapshot);
        }
    }

    private void RunActivationLifecycle(List<Component> snapshot)
    {
        foreach (var c in snapshot)
        {
            if (activeInHierarchy)
            {
                // Created and enabled run back to back per component.
                World.Lifecycle.Create(c);
                World.Lifecycle.RefreshEnabled(c);
            }
            else
            {
                World.Lifecycle.RefreshEnabled(c);
                World.Routines.StopAllOwnedBy(c);
            }
        }
    }

    private static void Collect<T>(SceneObject o, List<T> into, bool includeSelfEvenIfInactive)
        where T : class
    {
        if (!includeSelfEvenIfInactive && !o.activeInHierarchy)
        {
            return;
        }

        foreach (var c in o.components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }

        foreach (var child in o.children ?? NoChildren)
        {
            Collect(child, into, false);
        }
    }
}
