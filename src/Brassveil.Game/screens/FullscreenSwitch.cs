using Brassveil.Runtime;

namespace Brassveil.Game.Screens;

/// <summary>
/// A settings entry for the window's fullscreen mode. It is shown only where the window can be
/// made fullscreen, and its label says whether it is.
/// </summary>
public sealed class FullscreenSwitch : Component
{
    /// <summary>Shows "On" or "Off"; may be empty.</summary>
    [Setting]
    private Text? state;

    private bool shownFullscreen;
    private bool shownOnce;

    public void Toggle() => World.GetService<IAppWindow>()?.ToggleFullscreen();

    protected override void OnEnabled()
    {
        if (World.GetService<IAppWindow>() is not { CanToggleFullscreen: true })
        {
            SceneObject.SetActive(false);
            return;
        }

        shownOnce = false;
    }

    // The window changes mode between frames, so the label follows what the window reports.
    protected override void OnFrame()
    {
        bool fullscreen = World.GetService<IAppWindow>()?.IsFullscreen == true;
        if (state is not null && (!shownOnce || fullscreen != shownFullscreen))
        {
            state.SetText(fullscreen ? "On" : "Off");
            shownFullscreen = fullscreen;
            shownOnce = true;
        }
    }
}
