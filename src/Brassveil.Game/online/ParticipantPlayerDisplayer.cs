using Brassveil.Game.Display;
using Brassveil.Game.Profile;

namespace Brassveil.Game.Online;

/// <summary>Shows the profile to the widgets under it, as <see cref="UserDisplayer"/> does.</summary>
public sealed class ParticipantPlayerDisplayer : Displayer<User, UserEvent>
{
}
