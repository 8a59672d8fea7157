using Brassveil.Runtime;

namespace Brassveil.Game.Profile;

/// <summary>One skin of the catalogue. A value: the catalogue hands out copies.</summary>
public struct Geometry
{
    [Setting]
    private string name;

    [Setting]
    private SkinPicture graphic;

    [Setting]
    private float size;

    [Setting]
    private int cost;

    [Setting]
    private bool alignToDirection;

    [Setting]
    private string[] accessories;

    public Geometry(string name, SkinPicture graphic, float size, int cost, bool alignToDirection, string[] accessories)
    {
        this.name = name;
        this.graphic = graphic;
        this.size = size;
        this.cost = cost;
        this.alignToDirection = alignToDirection;
        this.accessories = accessories;
    }

    /// <summary>The skin's key in the inventory and the profile, and its display name.</summary>
    public readonly string Name => name ?? string.Empty;

    /// <summary>The skin's picture: its icon, and the texture put on the ball's material.</summary>
    public readonly SkinPicture Graphic => graphic ?? new SkinPicture();

    /// <summary>Uniform scale factor of the ball's mesh and of the skin's icon.</summary>
    public readonly float Size => size;

    /// <summary>Price in bounces.</summary>
    public readonly int Cost => cost;

    /// <summary>Whether the ball turns to face its direction of travel while it wears this skin.</summary>
    public readonly bool AlignToDirection => alignToDirection;

    /// <summary>Names of the ball's decorative children shown with this skin; every other child is hidden.</summary>
    public readonly string[] Accessories => accessories ?? [];
}
