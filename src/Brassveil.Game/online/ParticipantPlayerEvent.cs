using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>A bindable event that carries the profile, as <see cref="UserEvent"/> does.</summary>
public class ParticipantPlayerEvent : GameEvent<User>
{
}
