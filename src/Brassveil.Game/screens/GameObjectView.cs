/*
 * Hands out reusable routine bodies that switch the view's object only once a caller runs them.
 */
using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Game.Screens;

/// <summary>A view that switches its object on and off, with no transition.</summary>
public sealed class GameObjectView : View
{
    private readonly RoutineBodies<ViewStep> shows;
    private readonly RoutineBodies<ViewStep> hides;

    public GameObjectView()
    {
        shows = new(() => new ViewStep(() => SceneObject.SetActive(true)));
        // The object goes off before the step's one-frame wait, so a component on another object
        // must run it.
        hides = new(() => new ViewStep(() => SceneObject.SetActive(false)));
        shows.Reserve(1);
        hides.Reserve(1);
    }

    public override IEnumerator Display() => shows.Idle();

    public override IEnumerator Hide() => hides.Idle();
}
