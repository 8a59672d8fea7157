namespace Brassveil.Runtime;

/// <summary>
/// Something the UI pass draws inside its object's <see cref="UIRect"/>: an image or a text
/// label. It has a colour and a pointer-target flag; a graphic with the flag set takes pointer
/// presses that land on its rect (and hides what lies beneath from them).
/// </summary>
[RequiresComponent(typeof(UIRect))]
public abstract class Graphic : Component
{
    [Setting]
    private Color color = Color.White;

    [Setting]
    private bool pointerTarget = true;

    private KeptLookup<UIRect> rect;

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            Version++;
        }
    }

    /// <summary>The colour's alpha, leaving red, green and blue as they are.</summary>
    public float Alpha
    {
        get => color.a;
        set
        {
            color.a = value;
            Version++;
        }
    }

    /// <summary>Counts the writes of the colour, so a pose an animator holds is known to stand.</summary>
    internal int Version { get; private set; }

    /// <summary>Whether pointer presses on this graphic stop here.</summary>
    public bool PointerTarget
    {
        get => pointerTarget;
        set => pointerTarget = value;
    }

    /// <summary>The rect this graphic fills; null (and nothing drawn) when its object has none.</summary>
    public UIRect? Rect => rect.Get(SceneObject, static o => o.GetComponent<UIRect>());

    /// <summary>The colour to draw with: alpha multiplied by every canvas group above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color;
            c.a *= CanvasGroup.AlphaAt(SceneObject);
            return c;
        }
    }

    public void SetColor(Color value) => Color = value;

    public void SetAlpha(float value) => Alpha = value;

    public void SetPointerTarget(bool value) => pointerTarget = value;
}
