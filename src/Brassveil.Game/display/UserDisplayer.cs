using Brassveil.Game.Profile;

namespace Brassveil.Game.Display;

/// <summary>Shows the player profile to the widgets under it.</summary>
public sealed class UserDisplayer : Displayer<User, UserEvent>
{
}
