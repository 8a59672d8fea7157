using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>
/// Fires on a named input button: once in the frame it goes down, and in every frame it is held,
/// that first frame included (down first).
/// </summary>
public sealed class KeyButtonTrigger : Component
{
    /// <summary>A button name of the input settings ("Submit", "Cancel", ...).</summary>
    [Setting]
    private string button = string.Empty;

    public GameEvent onButtonDown = new();
    public GameEvent onButtonPressed = new();

    protected override void OnFrame()
    {
        var state = World.Input.GetButton(button);
        if (state.Down)
        {
            onButtonDown.Invoke();
        }

        if (state.Held)
        {
            onButtonPressed.Invoke();
        }
    }
}
