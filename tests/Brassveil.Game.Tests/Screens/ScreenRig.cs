using System.Collections;
using Brassveil.Game.Screens;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Screens;

/// <summary>A headless world with a canvas, a component to run view routines on, and views made to order.</summary>
internal sealed class ScreenRig
{
    public ScreenRig()
    {
        Host = new HeadlessHost();
        Canvas = World.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();
        Runner = World.CreateObject("Runner").AddComponent<RoutineRunner>();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public SceneObject Canvas { get; }

    public RoutineRunner Runner { get; }

    public int Frame => World.Clock.FrameCount;

    public AlphaView Alpha(string name, float duration, float transition = 100f, bool active = false)
    {
        var o = World.CreateObject(name, Canvas);
        o.SetActive(active);
        o.AddComponent<UIRect>();
        o.AddComponent<CanvasGroup>();
        var view = o.AddComponent<AlphaView>();
        Fields.Set(view, "fixedDuration", duration);
        Fields.Set(view, "transition", transition);
        return view;
    }

    public static float AlphaOf(View view) => view.GetComponent<CanvasGroup>()!.Alpha;

    /// <summary>Runs a routine the way the view stack does, on a component that stays active.</summary>
    public Routine? Run(IEnumerator routine) => Runner.StartRoutine(routine);

    internal sealed class RoutineRunner : Component
    {
    }
}
