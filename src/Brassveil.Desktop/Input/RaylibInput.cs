using System.Numerics;
using Brassveil.Runtime;
using Raylib_cs;

namespace Brassveil.Desktop;

/// <summary>
/// Keyboard, mouse, touch and the first gamepad, sampled once per frame: the "Horizontal" axis,
/// the named buttons, and the primary pointer in the game's screen pixels (origin bottom left).
/// It also shows or hides the cursor as the game's platform settings ask.
/// </summary>
internal sealed class RaylibInput(GameWindow window, PlatformInfo platform) : IInputSource
{
    public const string HorizontalAxis = "Horizontal";
    private const int Gamepad = 0;
    private readonly ButtonBinding[] buttons = ButtonBinding.Defaults();
    private bool cursorHidden;

    public void Sample(InputState input)
    {
        float stick = Raylib.IsGamepadAvailable(Gamepad) ? Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX) : 0f;
        bool left = Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left)
            || (Raylib.IsGamepadAvailable(Gamepad) && Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceLeft));
        bool right = Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right)
            || (Raylib.IsGamepadAvailable(Gamepad) && Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceRight));
        input.SetAxis(HorizontalAxis, AxisMath.Combine(left, right, stick));

        foreach (var binding in buttons)
        {
            input.SetButton(binding.Name, IsPressed(binding));
        }

        // The first touch is the pointer when there is one; otherwise the mouse.
        bool touching = Raylib.GetTouchPointCount() > 0;
        var windowPixel = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool pressed = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        input.SetPointer(pressed, window.Viewport.ToScreen(windowPixel));

        ApplyCursor();
    }

    private static bool IsPressed(ButtonBinding binding)
    {
        foreach (var key in binding.Keys)
        {
            if (Raylib.IsKeyDown(key))
            {
                return true;
            }
        }

        if (Raylib.IsGamepadAvailable(Gamepad))
        {
            foreach (var button in binding.GamepadButtons)
            {
                if (Raylib.IsGamepadButtonDown(Gamepad, button))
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
