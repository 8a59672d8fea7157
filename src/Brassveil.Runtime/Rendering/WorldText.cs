namespace Brassveil.Runtime;

/// <summary>
/// A text label in the world, drawn in the world pass and turned and scaled with its object.
/// Its position is the middle of the line's height at the alignment point.
/// </summary>
public sealed class WorldText : Component, IWorldDrawable
{
    [Setting]
    private string text = string.Empty;

    [Setting]
    private Color color = Color.White;

    /// <summary>Height of one line in game units, before the object's scale.</summary>
    [Setting]
    private float characterSize = 0.5f;

    [Setting]
    private TextAlignment alignment = TextAlignment.Center;

    [Setting]
    private int sortingOrder;

    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float CharacterSize
    {
        get => characterSize;
        set => characterSize = value;
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }
}
