using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>A skin's picture as the UI shows it: the sprite registered under its texture name.</summary>
internal static class SkinSprites
{
    /// <summary>The skin's sprite; null, with an error naming the widget, when none is registered.</summary>
    public static Sprite? Of(Component widget, Geometry geometry)
    {
        string name = geometry.Graphic.texture;
        if (widget.World.Resources.Get<Sprite>(name) is { } sprite)
        {
            return sprite;
        }

        widget.Log.Error($"No picture '{name}' for the skin '{geometry.Name}'", widget.SceneObject);
        return null;
    }
}
