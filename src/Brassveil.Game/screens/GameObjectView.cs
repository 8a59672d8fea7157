using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Game.Screens;

/// <summary>A view that switches its object on and off, with no transition.</summary>
public sealed class GameObjectView : View
{
    private RoutineBodies<ViewStep>? shows;
    private RoutineBodies<ViewStep>? hides;

    public override IEnumerator Display() => Shows.Idle();

    public override IEnumerator Hide() => Hides.Idle();

    protected override void PrepareTransitions()
    {
        Shows.Reserve(1);
        Hides.Reserve(1);
    }

    private RoutineBodies<ViewStep> Shows => shows ??= new(() => new ViewStep(() => SceneObject.SetActive(true)));

    private RoutineBodies<ViewStep> Hides => hides ??= new(() => new ViewStep(() => SceneObject.SetActive(false)));
}
