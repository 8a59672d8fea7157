namespace Brassveil.Runtime;

/// <summary>
/// Draws a sprite in the world pass, centred on its object, tinted by <see cref="Color"/>. Its
/// size in game units is its size in pixels divided by <see cref="PixelsPerUnit"/>, then the object's scale.
/// </summary>
public sealed class SpriteRenderer : Component, IWorldDrawable
{
    [Setting]
    private Sprite? sprite;

    [Setting]
    private Color color = Color.White;

    [Setting]
    private float pixelsPerUnit = 100f;

    [Setting]
    private int sortingOrder;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Sprite pixels per game unit.</summary>
    public float PixelsPerUnit
    {
        get => pixelsPerUnit;
        set => pixelsPerUnit = value;
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }
}
