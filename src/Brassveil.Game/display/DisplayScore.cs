using Brassveil.Game.Online;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>A score label of a replicated object; it shows the scores scene wiring hands it and reacts to no match message.</summary>
[RequiresComponent(typeof(Text))]
public sealed class DisplayScore : MultiplayerComponent
{
    private Text? text;

    public void OnScore(int score) => text?.SetText(NumberText.Of(score));

    protected override void OnCreated()
    {
        base.OnCreated();
        text = GetComponent<Text>();
    }
}
