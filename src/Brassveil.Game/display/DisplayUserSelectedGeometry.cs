using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>The skin selected on the skin screen: its picture on this object's image, its name on a label.</summary>
[RequiresComponent(typeof(Image))]
public sealed class DisplayUserSelectedGeometry : UserPropertyDisplayer
{
    [Setting]
    private Text? itemName;

    public override void Display(User? item)
    {
        if (item is null)
        {
            return;
        }

        var geometry = item.GetSelectedGeometry();
        if (GetComponent<Image>() is { } image)
        {
            image.SetSprite(SkinSprites.Of(this, geometry));
        }

        itemName?.SetText(geometry.Name);
    }
}
