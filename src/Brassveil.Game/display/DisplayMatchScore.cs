using Brassveil.Game.Online;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>
/// The score label of a match: it shows the facade's match score after every score, written into
/// the label's own buffer, so the scores of a match make no text.
/// </summary>
[RequiresComponent(typeof(Text))]
public sealed class DisplayMatchScore : Component
{
    private Text? text;
    private PlayGamesScript? facade;
    private Action? show;

    protected override void OnCreated()
    {
        text = GetComponent<Text>();
        show = Show;
    }

    protected override void OnEnabled()
    {
        facade = World.FindOne<PlayGamesScript>();
        if (facade is null)
        {
            Log.Error($"DisplayMatchScore on '{SceneObject.Path}' finds no PlayGamesScript, so its label keeps its text", SceneObject);
            return;
        }

        facade.MatchScoreChanged += show;
        Show();
    }

    protected override void OnDisabled()
    {
        if (facade is not null)
        {
            facade.MatchScoreChanged -= show;
            facade = null;
        }
    }

    private void Show()
    {
        if (facade is not null)
        {
            text?.SetText(facade.MatchScore);
        }
    }
}
