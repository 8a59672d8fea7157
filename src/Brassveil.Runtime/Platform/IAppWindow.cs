namespace Brassveil.Runtime;

/// <summary>
/// The window the game runs in, as far as the game's own screens may steer it: a pause overlay or
/// a settings screen offers these. The host implements it; look it up with
/// <c>World.GetService&lt;IAppWindow&gt;()</c>.
/// </summary>
public interface IAppWindow
{
    /// <summary>Whether the window has the player's attention (keyboard focus); a game pauses when it goes.</summary>
    bool IsFocused { get; }

    bool IsFullscreen { get; }

    /// <summary>False where the system owns the window's size (phones, runs without a window).</summary>
    bool CanToggleFullscreen { get; }

    /// <summary>Switches between a window and the whole screen; does nothing where that cannot be chosen.</summary>
    void ToggleFullscreen();

    /// <summary>Ends the application after the current frame.</summary>
    void Quit();
}
