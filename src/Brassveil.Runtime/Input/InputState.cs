using System.Numerics;

namespace Brassveil.Runtime;

/// <summary>Down this frame, held, released this frame: what a button or the pointer did.</summary>
public readonly record struct ButtonState(bool Down, bool Held, bool Up)
{
    public static ButtonState Idle => default;

    /// <summary>The state one frame later when the physical button is <paramref name="pressed"/>.</summary>
    public ButtonState Next(bool pressed) => new(pressed && !Held, pressed, !pressed && Held);
}

/// <summary>
/// Input as sampled once at the start of a frame. Axes are in [-1, 1]; the pointer position is in
/// screen pixels with (0, 0) at the bottom left, as the game's screen-half steering expects.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> buttons = new(StringComparer.Ordinal);
    private readonly List<char> typed = [];

    /// <summary>Erases the character before the caret, among <see cref="TypedText"/>.</summary>
    public const char Erase = '\b';

    /// <summary>Enter, among <see cref="TypedText"/>.</summary>
    public const char Submit = '\n';

    public ButtonState Pointer { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The characters typed since the last frame, in order, with <see cref="Erase"/> and <see cref="Submit"/> among them.</summary>
    public ReadOnlySpan<char> TypedText => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(typed);

    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    public ButtonState GetButton(string name) => buttons.TryGetValue(name, out var b) ? b : default;

    public bool GetButtonDown(string name) => GetButton(name).Down;

    public bool GetButtonHeld(string name) => GetButton(name).Held;

    public bool GetButtonUp(string name) => GetButton(name).Up;

    public void SetAxis(string name, float value) => axes[name] = Math.Clamp(value, -1f, 1f);

    /// <summary>Feeds this frame's physical state of a named button.</summary>
    public void SetButton(string name, bool pressed) => buttons[name] = GetButton(name).Next(pressed);

    /// <summary>Adds a character typed this frame.</summary>
    public void Type(char c) => typed.Add(c);

    /// <summary>Forgets the last frame's typing; the frame loop calls it before each sample.</summary>
    public void ClearTyped() => typed.Clear();

    public void SetPointer(bool pressed, Vector2 position)
    {
        Pointer = Pointer.Next(pressed);
        PointerPosition = position;
    }

    /// <summary>
    /// Feeds the pointer in place of what an earlier source fed this frame, with its edges counted
    /// from <paramref name="lastFrame"/>, the state before that source: fed on top instead, an
    /// idle mouse's "up" would turn a tap's release into plain idleness.
    /// </summary>
    public void ReplacePointer(ButtonState lastFrame, bool pressed, Vector2 position)
    {
        Pointer = lastFrame.Next(pressed);
        PointerPosition = position;
    }
}

/// <summary>Fills the frame's input state: the keyboard, mouse and gamepad on the desktop, a script in tests.</summary>
public interface IInputSource
{
    void Sample(InputState input);
}
