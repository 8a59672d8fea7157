using Raylib_cs;

namespace Brassveil.Desktop;

/// <summary>The keys and gamepad buttons that press one named button.</summary>
internal sealed record ButtonBinding(string Name, KeyboardKey[] Keys, GamepadButton[] GamepadButtons)
{
    /// <summary>
    /// The named buttons the game's scene data can ask for. "Cancel" is also the phone's back key,
    /// which Escape stands for on the desktop; Escape, P and the gamepad's start button pause.
    /// </summary>
    public static ButtonBinding[] Defaults() =>
    [
        new("Submit", [KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Space], [GamepadButton.RightFaceDown]),
        new("Cancel", [KeyboardKey.Escape, KeyboardKey.Backspace], [GamepadButton.RightFaceRight, GamepadButton.MiddleRight]),
        new("Jump", [KeyboardKey.Space], [GamepadButton.RightFaceDown]),
        new("Fire1", [KeyboardKey.LeftControl, KeyboardKey.RightControl], [GamepadButton.RightFaceLeft]),
        new("Pause", [KeyboardKey.Escape, KeyboardKey.P], [GamepadButton.MiddleRight]),
        new("Share", [KeyboardKey.S], []),
    ];
}
