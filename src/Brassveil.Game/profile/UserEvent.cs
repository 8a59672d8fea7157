using Brassveil.Runtime;

namespace Brassveil.Game.Profile;

/// <summary>A bindable event that carries the profile.</summary>
public class UserEvent : GameEvent<User>
{
}
