namespace Brassveil.Runtime;

/// <summary>
/// How a mesh is shaded: a colour and an optional main texture. Renderers share a material
/// unless one asks for its own copy (<see cref="MeshRenderer.Material"/>), as the platforms' bonus colours need.
/// Scene data names a shared material (<c>assets/materials/&lt;Name&gt;.json</c>) or writes one in place.
/// </summary>
[SharedAsset("materials")]
public sealed class Material : INamedSharedAsset
{
    public string name = "Material";

    public Color color = Color.White;

    /// <summary>Name of a texture in the world's resources; empty for none.</summary>
    public string mainTexture = string.Empty;

    string INamedSharedAsset.SharedName
    {
        get => name;
        set => name = value;
    }

    public Material Clone() => new() { name = name + " (Instance)", color = color, mainTexture = mainTexture };
}
