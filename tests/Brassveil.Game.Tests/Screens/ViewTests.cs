/*
 * Runs the show and hide routines of single views directly, without a view stack, and checks
 * alpha, active state and pointer input at exact frames. ScreenRig makes the views and runs their
 * routines on a separate component, because a hide switches the view's own object off. A routine
 * runs up to its first wait as soon as it is started, so some checks come before any step. Frame
 * counts take 60 frames to a second.
 */
using Brassveil.Game.Screens;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Screens;

public sealed class ViewTests
{
    [Fact]
    public void AlphaViewOfNoDurationShowsAndHidesWithinTheFirstStep()
    {
        var rig = new ScreenRig();
        var view = rig.Alpha("Panel", 0f);

        var show = rig.Run(view.Display());
        // No step has been made: with a duration of 0 the routine never waits, so it is over when
        // Run returns.
        Assert.False(show!.IsRunning);
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.Equal(1f, ScreenRig.AlphaOf(view));

        var hide = rig.Run(view.Hide());
        Assert.False(hide!.IsRunning);
        Assert.False(view.SceneObject.ActiveSelf);
        Assert.Equal(0f, ScreenRig.AlphaOf(view));
    }

    [Fact]
    public void AlphaViewFadesLinearlyFromZeroAndEndsOnExactlyOneAtItsDuration()
    {
        var rig = new ScreenRig();
        var view = rig.Alpha("Panel", 0.5f);
        // A value between 0 and 1 that the fade must overwrite, to show that it does not carry on
        // from wherever alpha stood.
        view.GetComponent<CanvasGroup>()!.Alpha = 0.7f;
        var alphas = new List<float>();

        var show = rig.Run(view.Display());
        alphas.Add(ScreenRig.AlphaOf(view));
        while (show!.IsRunning)
        {
            rig.Host.Step();
            alphas.Add(ScreenRig.AlphaOf(view));
        }

        // Whatever the alpha was, the fade starts from 0; frame 30 is the first at 0.5 s.
        Assert.Equal(31, alphas.Count);
        Assert.Equal(0f, alphas[0]);
        // One frame is 1/60 s, which is 1/30 of the 0.5 s fade.
        Assert.Equal(1f / 30f, alphas[1], 4);
        Assert.Equal(29f / 30f, alphas[29], 4);
        Assert.Equal(1f, alphas[30]);

        var hide = rig.Run(view.Hide());
        // The hide has started but no time has passed, so alpha is still 1; after 15 of its 30
        // frames it is 0.5.
        Assert.Equal(1f, ScreenRig.AlphaOf(view));
        rig.Host.Step(15);
        Assert.Equal(0.5f, ScreenRig.AlphaOf(view), 4);
        Assert.True(view.SceneObject.ActiveSelf);
        rig.Host.Step(15);
        Assert.False(hide!.IsRunning);
        Assert.Equal(0f, ScreenRig.AlphaOf(view));
        Assert.False(view.SceneObject.ActiveSelf);
    }

    [Fact]
    public void FadeStartedWhileTimeStandsStillWaitsForTheTimeScale()
    {
        var rig = new ScreenRig();
        var view = rig.Alpha("Panel", 0.5f);
        // The fade runs on scaled time. The 60 steps at scale 0 add nothing, and the full 30
        // frames are still needed afterwards.
        rig.World.Clock.TimeScale = 0f;

        var show = rig.Run(view.Display());
        rig.Host.Step(60);
        Assert.Equal(0f, ScreenRig.AlphaOf(view));

        rig.World.Clock.TimeScale = 1f;
        rig.Host.Step(30);
        Assert.False(show!.IsRunning);
        Assert.Equal(1f, ScreenRig.AlphaOf(view));
    }

    [Theory]
    [InlineData(100f, 0.4f)]
    [InlineData(50f, 0.2f)]
    [InlineData(0f, 0f)]
    [InlineData(150f, 0.4f)]
    [InlineData(-20f, 0f)]
    public void TransitionDurationIsTheClampedShareOfTheFixedDuration(float transition, float expected)
    {
        var rig = new ScreenRig();
        var view = rig.Alpha("Panel", 0.4f, transition);
        // The transition is a percentage held between 0 and 100: 50 of 0.4 s gives 0.2 s, 150
        // counts as 100 and gives 0.4 s, and -20 counts as 0.
        Assert.Equal(expected, view.TransitionDuration, 5);
    }

    [Fact]
    public void ReadingThePreviousViewRaisesItsEventOnEveryReadEvenWhenEmpty()
    {
        var rig = new ScreenRig();
        var lone = rig.Alpha("Lone", 0f);
        var linked = rig.Alpha("Linked", 0f);
        Fields.Set(linked, "previousView", lone);
        int loneReads = 0;
        int linkedReads = 0;
        lone.onPrevious.AddListener(() => loneReads++);
        linked.onPrevious.AddListener(() => linkedReads++);

        Assert.Null(lone.PreviousView);
        // This second read is not redundant: the getter raises onPrevious each time, so code that
        // reads the property twice raises the event twice.
        Assert.Null(lone.PreviousView);
        Assert.Same(lone, linked.PreviousView);
        Assert.Equal(2, loneReads);
        Assert.Equal(1, linkedReads);
    }

    [Fact]
    public void AnimationViewTakesPointerInputOnlyWhileFullyShownAndLeavesInactiveGraphicsAlone()
    {
        var rig = new ScreenRig();
        var o = rig.World.CreateObject("Panel", rig.Canvas);
        o.SetActive(false);
        var image = o.AddComponent<Image>();
        var hidden = rig.World.CreateObject("Hidden", o);
        hidden.SetActive(false);
        var hiddenImage = hidden.AddComponent<Image>();
        // Turned off beforehand on an inactive child, so the later checks can tell whether the
        // view reached into graphics that are not active.
        hiddenImage.PointerTarget = false;
        var animator = o.AddComponent<Animator>();
        animator.SetStateMachine(
            [new AnimatorState("Hidden", 0f), new AnimatorState("Shown", 0.3f), new AnimatorState("Leaving", 0.3f)],
            [new AnimatorTransition("*", "Shown", "Display"), new AnimatorTransition("*", "Leaving", "Hide")],
            "Hidden");
        var view = o.AddComponent<AnimationView>();
        Fields.Set(view, "fixedDuration", 0.3f);
        // Starts off, so finding it on after the show proves that the view turned it on.
        image.PointerTarget = false;

        var show = rig.Run(view.Display());
        Assert.True(o.ActiveSelf);
        Assert.Equal("Shown", animator.CurrentStateName);
        // The show takes 0.3 s, or 18 frames. After 17 the panel does not yet take presses; the
        // next step ends the routine and turns them on.
        rig.Host.Step(17);
        Assert.False(image.PointerTarget);
        rig.Host.Step();
        Assert.False(show!.IsRunning);
        Assert.True(image.PointerTarget);
        Assert.False(hiddenImage.PointerTarget);

        // Presses stop as the hide starts, not when it ends.
        var hide = rig.Run(view.Hide());
        Assert.False(image.PointerTarget);
        Assert.Equal("Leaving", animator.CurrentStateName);
        Assert.True(o.ActiveSelf);
        rig.Host.Step(18);
        Assert.False(hide!.IsRunning);
        Assert.False(o.ActiveSelf);
        Assert.False(hiddenImage.PointerTarget);
    }

    [Fact]
    public void GameObjectViewSwitchesItsObjectAndWaitsOneFrame()
    {
        var rig = new ScreenRig();
        var o = rig.World.CreateObject("Panel", rig.Canvas);
        o.SetActive(false);
        var view = o.AddComponent<GameObjectView>();

        var show = rig.Run(view.Display());
        Assert.True(o.ActiveSelf);
        // The object is already on, but the routine still waits one frame, so whoever waits on the
        // view continues on the next frame.
        Assert.True(show!.IsRunning);
        rig.Host.Step();
        Assert.False(show.IsRunning);

        rig.Run(view.Hide());
        // The object goes off when the hide starts, before its wait.
        Assert.False(o.ActiveSelf);
    }
}
