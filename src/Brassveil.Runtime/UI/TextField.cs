namespace Brassveil.Runtime;

/// <summary>
/// A one-line text field: a click gives it the keyboard, typed characters go to its end, the
/// erase key removes the last one, and Enter submits the text and gives the keyboard back. Its
/// text label shows the text, with a caret while it has the keyboard.
/// </summary>
public sealed class TextField : Component, IPointerTarget
{
    private const char Caret = '|';

    [Setting]
    private Text? label;

    [Setting]
    private string text = string.Empty;

    /// <summary>Characters at most; typing past it is ignored.</summary>
    [Setting]
    private int maxLength = 32;

    /// <summary>Raised with the text when Enter is pressed in the field.</summary>
    public StringEvent onSubmit = new();

    /// <summary>Raised with the text after each change by typing.</summary>
    public StringEvent onValueChanged = new();

    private bool focused;

    public string Value
    {
        get => text;
        set
        {
            text = value.Length > maxLength ? value[..maxLength] : value;
            Show();
        }
    }

    public bool IsFocused => focused;

    public Text? Label
    {
        get => label;
        set
        {
            label = value;
            Show();
        }
    }

    public int MaxLength
    {
        get => maxLength;
        set => maxLength = Math.Max(0, value);
    }

    public void Focus()
    {
        focused = true;
        Show();
    }

    public void Blur()
    {
        focused = false;
        Show();
    }

    /// <summary>Raises <see cref="onSubmit"/> with the text, as Enter does.</summary>
    public void Submit()
    {
        Blur();
        onSubmit.Invoke(text);
    }

    void IPointerTarget.OnPointerClick(in PointerEvent pointer) => Focus();

    protected override void OnCreated() => Show();

    protected override void OnDisabled() => focused = false;

    protected override void OnFrame()
    {
        if (!focused)
        {
            return;
        }

        var typed = World.Input.TypedText;
        if (typed.IsEmpty)
        {
            return;
        }

        string before = text;
        foreach (char c in typed)
        {
            if (c == InputState.Submit)
            {
                Changed(before);
                Submit();
                return;
            }

            if (c == InputState.Erase)
            {
                text = text.Length > 0 ? text[..^1] : text;
            }
            else if (!char.IsControl(c) && text.Length < maxLength)
            {
                text += c;
            }
        }

        Changed(before);
    }

    private void Changed(string before)
    {
        if (!string.Equals(before, text, StringComparison.Ordinal))
        {
            Show();
            onValueChanged.Invoke(text);
        }
    }

    private void Show() => label?.SetText(focused ? text + Caret : text);
}
