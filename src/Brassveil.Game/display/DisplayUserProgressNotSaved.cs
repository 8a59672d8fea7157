using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>
/// Tells the player once, through a pop-up wired in scene data, when the profile's progress is not
/// reaching its file (it exists but cannot be read, or cannot be written); it says so again only
/// after saving has worked in between.
/// </summary>
public sealed class DisplayUserProgressNotSaved : UserPropertyDisplayer
{
    [Setting]
    private string message = "Your progress can't be saved right now. The game keeps trying.";

    /// <summary>Raised with the message, once per spell of unsaved progress.</summary>
    public StringEvent onProgressNotSaved = new();

    public override void Display(User? item)
    {
        if (item is not null && item.TakeProgressNotSavedNotice())
        {
            onProgressNotSaved.Invoke(message);
        }
    }
}
