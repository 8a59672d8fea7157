using System.Numerics;

namespace Brassveil.Runtime;

/// <summary>
/// Input driven by a test: set what is pressed and it is reported from the next frame on, with
/// down and up edges computed as a device's would be.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> buttons = new(StringComparer.Ordinal);
    private readonly System.Text.StringBuilder pendingText = new();

    public bool PointerPressed { get; set; }

    public Vector2 PointerPosition { get; set; }

    public void SetAxis(string name, float value) => axes[name] = value;

    public void SetButton(string name, bool pressed) => buttons[name] = pressed;

    /// <summary>Holds the pointer down at a screen position (pixels, origin bottom left).</summary>
    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        PointerPressed = true;
    }

    public void ReleasePointer() => PointerPressed = false;

    /// <summary>Types the text at the next frame, one character after another (<see cref="InputState.Erase"/> erases).</summary>
    public void Type(string text) => pendingText.Append(text);

    public void Sample(InputState input)
    {
        foreach (var (name, value) in axes)
        {
            input.SetAxis(name, value);
        }

        foreach (var (name, pressed) in buttons)
        {
            input.SetButton(name, pressed);
        }

        input.SetPointer(PointerPressed, PointerPosition);
        for (int i = 0; i < pendingText.Length; i++)
        {
            input.Type(pendingText[i]);
        }

        pendingText.Clear();
    }
}
