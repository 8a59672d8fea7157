namespace Brassveil.Runtime;

/// <summary>The primitive shapes the game draws.</summary>
public enum MeshShape
{
    Sphere,
    Box,
    Disc,
    Quad,
}

/// <summary>Draws a primitive shape of unit size, scaled by the object's transform, in the world pass.</summary>
public sealed class MeshRenderer : Component, IWorldDrawable
{
    [Setting]
    private MeshShape shape = MeshShape.Box;

    [Setting]
    private Material sharedMaterial = new();

    [Setting]
    private int sortingOrder;

    private bool ownsMaterial;

    public MeshShape Shape
    {
        get => shape;
        set => shape = value;
    }

    /// <summary>Lower orders draw first; equal orders draw in creation order.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>The material as authored, possibly shared with other renderers.</summary>
    public Material SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: the shared one is copied on first use, so changing it affects this renderer only.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                sharedMaterial = sharedMaterial.Clone();
                ownsMaterial = true;
            }

            return sharedMaterial;
        }
    }
}
