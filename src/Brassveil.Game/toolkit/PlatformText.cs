using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>
/// Words a label in the input the player has. The label's own text is the phone's (touch); where
/// the player has a keyboard and a mouse instead, it shows <c>desktopText</c>.
/// </summary>
public sealed class PlatformText : Component
{
    [Setting]
    private string desktopText = string.Empty;

    protected override void OnCreated()
    {
        if (World.Platform.IsMobile || desktopText.Length == 0)
        {
            return;
        }

        if (GetComponent<Text>() is { } label)
        {
            label.SetText(desktopText);
        }
        else
        {
            Log.Error("PlatformText needs a Text on the same object", SceneObject);
        }
    }
}
