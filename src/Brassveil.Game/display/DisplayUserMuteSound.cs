using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>The sound switch's state, as one of two events for scene data to show.</summary>
public sealed class DisplayUserMuteSound : UserPropertyDisplayer
{
    public GameEvent onNotMuted = new();

    public GameEvent onMuted = new();

    public override void Display(User? item)
    {
        if (item is null)
        {
            return;
        }

        if (item.MuteSound)
        {
            onMuted.Invoke();
        }
        else
        {
            onNotMuted.Invoke();
        }
    }
}
