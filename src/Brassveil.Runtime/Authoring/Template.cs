using System.Numerics;

namespace Brassveil.Runtime;

/// <summary>
/// A scene setting naming a template (<c>assets/templates/&lt;Name&gt;.json</c>). Scene data writes
/// the template's name; a component then makes copies at run time, each alive at once under its parent.
/// </summary>
public sealed class Template
{
    private readonly SceneDataLoader loader;

    internal Template(SceneDataLoader loader, string name)
    {
        this.loader = loader;
        Name = name;
    }

    public string Name { get; }

    /// <summary>A new copy under <paramref name="parent"/> (a root of the active scene when null); null, with a logged error, when the template is broken.</summary>
    public SceneObject? Instantiate(SceneObject? parent = null) => loader.World.Instantiate(Name, parent);

    /// <summary>A new copy placed at a local position before its components come alive.</summary>
    public SceneObject? Instantiate(Vector3 localPosition, SceneObject? parent = null) => loader.World.Instantiate(Name, localPosition, parent);

    public override string ToString() => Name;
}
