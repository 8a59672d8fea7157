using Brassveil.Runtime;

namespace Brassveil.Game.Screens;

/// <summary>Ends the application; scene data binds the quit buttons to it.</summary>
public sealed class ApplicationManager : Component
{
    /// <summary>Through the host's window where there is one, so it closes as the player would close it.</summary>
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
}
