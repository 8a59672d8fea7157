using Brassveil.Game.Display;
using Brassveil.Game.Profile;

namespace Brassveil.Game.Online;

/// <summary>A profile widget that shows nothing: a place for scene data to follow the profile's displayer.</summary>
public sealed class ParticipantPlayerPropertyDisplayer : PropertyDisplayer<User, UserEvent, UserDisplayer>
{
    public override void Display(User? item)
    {
    }
}
