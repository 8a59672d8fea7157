namespace Brassveil.Runtime;

/// <summary>
/// The window of a run without one: always focused, never fullscreen; a quit ends the run. Tests
/// set <see cref="IsFocused"/> to play a focus loss.
/// </summary>
public sealed class HeadlessAppWindow(World world) : IAppWindow
{
    public bool IsFocused { get; set; } = true;

    public bool IsFullscreen => false;

    public bool CanToggleFullscreen => false;

    public void ToggleFullscreen() => world.Log.Info("There is no window to make fullscreen (headless run)");

    public void Quit() => world.Quit();
}
