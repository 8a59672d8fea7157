using System.Numerics;
using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>The equipped skin's picture on the image of this object, at the skin's size.</summary>
[RequiresComponent(typeof(Image))]
public sealed class DisplayUserGeometryIcon : UserPropertyDisplayer
{
    public override void Display(User? item)
    {
        if (item is null || GetComponent<Image>() is not { } image)
        {
            return;
        }

        var geometry = item.GetCurrentGeometry();
        image.SetSprite(SkinSprites.Of(this, geometry));
        Transform.LocalScale = new Vector3(geometry.Size);
    }
}
