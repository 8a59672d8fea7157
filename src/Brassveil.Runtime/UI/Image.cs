namespace Brassveil.Runtime;

/// <summary>
/// A rectangle filled with its colour, or with a sprite tinted by its colour. With
/// <see cref="PreserveAspect"/> the sprite keeps its proportions and is centred in the rect.
/// </summary>
public sealed class Image : Graphic
{
    [Setting]
    private Sprite? sprite;

    [Setting]
    private bool preserveAspect;

    /// <summary>The picture; null draws a plain coloured rectangle.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }

    public void SetSprite(Sprite? value) => sprite = value;
}
