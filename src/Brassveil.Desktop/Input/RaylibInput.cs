using System.Numerics;
using Brassveil.Runtime;
using Raylib_cs;

namespace Brassveil.Desktop;

/// <summary>
/// Keyboard, mouse, touch and the first gamepad: the "Horizontal" axis, the named buttons, and the
/// primary pointer in the game's screen pixels (origin bottom left). Held state is read when the
/// frame starts; presses are also caught by <see cref="Poll"/> between frames, so a tap that is
/// over before the frame starts is not lost. It also shows or hides the cursor as the game asks.
/// </summary>
internal sealed class RaylibInput(GameWindow window, PlatformInfo platform) : IInputSource, IDisposable
{
    public const string HorizontalAxis = "Horizontal";

    /// <summary>The window's own key, read by the host rather than the game.</summary>
    public const KeyboardKey FullscreenKey = KeyboardKey.F11;

    private const int Gamepad = 0;

    // Latch codes: keys by their own value, mouse and gamepad buttons above every key.
    private const int MouseCode = 1000;
    private const int GamepadCode = 2000;

    private readonly ButtonBinding[] buttons = ButtonBinding.Defaults();
    private readonly PressLatch latch = new();
    private readonly X11RawClicks? rawClicks = X11RawClicks.Open();

    // Typing seen since the game last sampled, for its text fields.
    private readonly List<char> typed = [];
    private Vector2 pressedAt;
    private bool cursorHidden;

    /// <summary>Whether the fullscreen key went down since the last frame.</summary>
    public bool FullscreenPressed { get; private set; }

    /// <summary>Takes the presses the native library has seen since it last looked at the system's events.</summary>
    public void Poll()
    {
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            latch.NotePress(key);
            if (key is (int)KeyboardKey.Backspace)
            {
                typed.Add(InputState.Erase);
            }
            else if (key is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter)
            {
                typed.Add(InputState.Submit);
            }
        }

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Characters beyond the basic plane have no one char; a name does not need them.
            if (c is > 0 and <= char.MaxValue)
            {
                typed.Add((char)c);
            }
        }

        // Where the server's raw events are there, they count the clicks (a click over another
        // window is not the game's); otherwise the native library's pressed flag does.
        int clicks = rawClicks?.TakePresses() ?? (Raylib.IsMouseButtonPressed(MouseButton.Left) ? 1 : 0);
        if (clicks > 0 && (rawClicks is null || Raylib.IsCursorOnScreen()))
        {
            for (int i = 0; i < clicks; i++)
            {
                latch.NotePress(MouseCode);
            }

            pressedAt = Raylib.GetMousePosition();
        }

        if (Raylib.IsGamepadAvailable(Gamepad))
        {
            for (int b = 1; b <= (int)GamepadButton.RightThumb; b++)
            {
                if (Raylib.IsGamepadButtonPressed(Gamepad, (GamepadButton)b))
                {
                    latch.NotePress(GamepadCode + b);
                }
            }
        }
    }

    public void Sample(InputState input)
    {
        foreach (char c in typed)
        {
            input.Type(c);
        }

        typed.Clear();
        bool pad = Raylib.IsGamepadAvailable(Gamepad);
        float stick = pad ? Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX) : 0f;
        bool left = Key(KeyboardKey.A) || Key(KeyboardKey.Left) || (pad && Pad(GamepadButton.LeftFaceLeft));
        bool right = Key(KeyboardKey.D) || Key(KeyboardKey.Right) || (pad && Pad(GamepadButton.LeftFaceRight));
        input.SetAxis(HorizontalAxis, AxisMath.Combine(left, right, stick));

        foreach (var binding in buttons)
        {
            input.SetButton(binding.Name, IsPressed(binding, pad));
        }

        // The first touch is the pointer when there is one; otherwise the mouse. A click that is
        // already over reads as a press where it went down.
        bool touching = Raylib.GetTouchPointCount() > 0;
        bool held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = latch.Read(MouseCode, held);
        var windowPixel = touching ? Raylib.GetTouchPosition(0) : held ? Raylib.GetMousePosition() : pressed ? pressedAt : Raylib.GetMousePosition();
        input.SetPointer(pressed, window.Viewport.ToScreen(windowPixel));

        FullscreenPressed = latch.Read((int)FullscreenKey, false);
        latch.EndFrame();
        ApplyCursor();
    }

    public void Dispose() => rawClicks?.Dispose();

    private bool Key(KeyboardKey key) => latch.Read((int)key, Raylib.IsKeyDown(key));

    private bool Pad(GamepadButton button) => latch.Read(GamepadCode + (int)button, Raylib.IsGamepadButtonDown(Gamepad, button));

    private bool IsPressed(ButtonBinding binding, bool pad)
    {
        foreach (var key in binding.Keys)
        {
            if (Key(key))
            {
                return true;
            }
        }

        if (pad)
        {
            foreach (var button in binding.GamepadButtons)
            {
                if (Pad(button))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void ApplyCursor()
    {
        bool hide = !platform.CursorVisible;
        if (hide == cursorHidden)
        {
            return;
        }

        cursorHidden = hide;
        if (hide)
        {
            Raylib.HideCursor();
        }
        else
        {
            Raylib.ShowCursor();
        }
    }
}
