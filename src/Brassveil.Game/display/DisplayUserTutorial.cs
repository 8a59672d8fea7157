using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>Offers the tutorial while the player has not done it.</summary>
public sealed class DisplayUserTutorial : UserPropertyDisplayer
{
    public GameEvent onTutorial = new();

    public override void Display(User? item)
    {
        if (item is { Tutorial: false })
        {
            onTutorial.Invoke();
        }
    }
}
