namespace Brassveil.Runtime;

/// <summary>
/// How a mesh is shaded: a colour and an optional main texture. Renderers share a material
/// unless one asks for its own copy (<see cref="MeshRenderer.Material"/>), as the platforms' bonus colours need.
/// </summary>
public sealed class Material
{
    public string name = "Material";

    public Color color = Color.White;

    /// <summary>Name of a texture in the world's resources; empty for none.</summary>
    public string mainTexture = string.Empty;

    public Material Clone() => new() { name = name + " (Instance)", color = color, mainTexture = mainTexture };
}
