using Brassveil.Runtime;
using Raylib_cs;

namespace Brassveil.Desktop;

/// <summary>The native window as the game's screens steer it: focus, fullscreen and quitting.</summary>
internal sealed class DesktopAppWindow(World world) : IAppWindow
{
    public bool IsFocused => Raylib.IsWindowFocused();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public bool CanToggleFullscreen => true;

    // Borderless fullscreen keeps the desktop's resolution; the letterbox adapts.
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void Quit() => world.Quit();
}
