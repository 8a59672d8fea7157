using System.Collections;

namespace Brassveil.Game.Screens;

/// <summary>A view that switches its object on and off, with no transition.</summary>
public sealed class GameObjectView : View
{
    public override IEnumerator Display()
    {
        SceneObject.SetActive(true);
        yield return null;
    }

    public override IEnumerator Hide()
    {
        SceneObject.SetActive(false);
        yield return null;
    }
}
