using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>The high score as a plain number on the label of this object.</summary>
[RequiresComponent(typeof(Text))]
public sealed class DisplayUserHighScoreText : UserPropertyDisplayer
{
    public override void Display(User? item)
    {
        if (item is not null && GetComponent<Text>() is { } text)
        {
            text.SetText(NumberText.Of(item.HighScore));
        }
    }
}
