using Brassveil.Game.Profile;

namespace Brassveil.Game.Display;

/// <summary>The base of every profile widget.</summary>
public abstract class UserPropertyDisplayer : PropertyDisplayer<User, UserEvent, UserDisplayer>
{
}
