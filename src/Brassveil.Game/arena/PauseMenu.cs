using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// Pauses the game on its button or when the window loses the player's attention: game time and
/// sound stand still and the overlay shows; the button again, or the overlay's resume, goes on
/// where the game stopped. The overlay's other buttons call the window's fullscreen and quit.
/// </summary>
public sealed class PauseMenu : Component
{
    public const string PausedLine = "The game is paused";

    public const string ResumedLine = "The game goes on";

    /// <summary>Shown while paused.</summary>
    [Setting]
    private SceneObject? overlay;

    /// <summary>The named button that pauses and resumes.</summary>
    [Setting]
    private string button = "Pause";

    /// <summary>Shown only where the window can be made fullscreen.</summary>
    [Setting]
    private SceneObject? fullscreenButton;

    [Setting]
    private bool pauseOnFocusLoss = true;

    /// <summary>Raised when the game pauses, and when it goes on.</summary>
    public BoolEvent onPaused = new();

    private float timeScaleBefore = 1f;
    // Only a focus that was had can be lost: a window that opens behind another does not start paused.
    private bool focusedBefore;

    public bool IsPaused { get; private set; }

    public void Pause()
    {
        if (IsPaused)
        {
            return;
        }

        IsPaused = true;
        timeScaleBefore = Clock.TimeScale;
        Clock.TimeScale = 0f;
        World.AudioListener.Paused = true;
        fullscreenButton?.SetActive(World.GetService<IAppWindow>()?.CanToggleFullscreen == true);
        overlay?.SetActive(true);
        Log.Info(PausedLine);
        onPaused.Invoke(true);
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        Clock.TimeScale = timeScaleBefore;
        World.AudioListener.Paused = false;
        overlay?.SetActive(false);
        Log.Info(ResumedLine);
        onPaused.Invoke(false);
    }

    public void TogglePause()
    {
        if (IsPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    /// <summary>
    /// Goes on so that the scene can be left, and gives up the game: a game left before its end
    /// banks no bounces, so the menu has no coins to fly in for it either.
    /// </summary>
    public void Forfeit()
    {
        Globals.SetBounceReward(0);
        Resume();
    }

    public void ToggleFullscreen() => World.GetService<IAppWindow>()?.ToggleFullscreen();

    public void Quit()
    {
        if (World.GetService<IAppWindow>() is { } window)
        {
            window.Quit();
        }
        else
        {
            World.Quit();
        }
    }

    protected override void OnCreated() => overlay?.SetActive(false);

    // A scene that goes while paused (a reload, a quit) leaves time and sound running for the next.
    protected override void OnDestroyed() => Resume();

    protected override void OnFrame()
    {
        if (World.Input.GetButtonDown(button))
        {
            TogglePause();
        }

        bool focused = World.GetService<IAppWindow>()?.IsFocused ?? true;
        if (pauseOnFocusLoss && focusedBefore && !focused)
        {
            Pause();
        }

        focusedBefore = focused;
    }
}
