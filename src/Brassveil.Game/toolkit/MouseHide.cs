using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>Flips the pointer cursor's visibility once, on its first frame.</summary>
public sealed class MouseHide : Component
{
    protected override void OnFirstFrame() => World.Platform.CursorVisible = !World.Platform.CursorVisible;
}
