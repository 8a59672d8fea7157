using Brassveil.Runtime;

namespace Brassveil.Game.Screens;

/// <summary>Ends the application; scene data binds the quit buttons to it.</summary>
public sealed class ApplicationManager : Component
{
    public void Quit() => World.Quit();
}
