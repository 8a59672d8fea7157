using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>Writes a number that scene wiring hands it on the label of this object.</summary>
[RequiresComponent(typeof(Text))]
public sealed class DisplayIntToText : Component
{
    public void Display(int value) => GetComponent<Text>()?.SetText(NumberText.Of(value));
}
