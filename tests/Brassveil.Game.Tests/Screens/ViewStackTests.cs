/*
 * Follows a view stack frame by frame as it swaps one fading view for another. StackRig builds
 * views A and B, makes A the stack's current view, and records each change event with its frame. A
 * change starts hiding the old view, waits for that view's transition share, shows the new one,
 * and makes it current only when its fade ends. The tests read the stack's private selection
 * through Fields to see that last step, and the frame counts assume 60 frames a second.
 */
using Brassveil.Game.Screens;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Screens;

public sealed class ViewStackTests
{
    private sealed class StackRig
    {
        public StackRig(float aDuration = 0.3f, float aTransition = 100f, float bDuration = 0.5f)
        {
            A = Screens.Alpha("A", aDuration, aTransition);
            B = Screens.Alpha("B", bDuration);
            Stack = Screens.World.CreateObject("Stack").AddComponent<ViewStack>();
            // Set before the first step, since the stack shows its authored view on that frame.
            Fields.Set(Stack, "currentSelection", A);
            Stack.onViewChange.AddListener(o => Changes.Add((o.Name, Screens.Frame)));
            Screens.Host.Step();
        }

        public ScreenRig Screens { get; } = new();

        public AlphaView A { get; }

        public AlphaView B { get; }

        public ViewStack Stack { get; }

        public List<(string Name, int Frame)> Changes { get; } = [];

        public View? Current => Fields.Get<View?>(Stack, "currentSelection");

        /// <summary>Steps until the view is active; returns the frames that took.</summary>
        public int FramesUntilActive(View view)
        {
            int start = Screens.Frame;
            Screens.Host.StepUntil(() => view.SceneObject.ActiveSelf, 600);
            return Screens.Frame - start;
        }
    }

    [Fact]
    public void FirstFrameShowsTheAuthoredView()
    {
        var rig = new StackRig();
        Assert.True(rig.A.SceneObject.ActiveSelf);
        // A's fade of 0.3 s takes 18 frames.
        rig.Screens.Host.Step(18);
        Assert.Equal(1f, ScreenRig.AlphaOf(rig.A));
        Assert.False(rig.B.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(100f, 18)]
    [InlineData(50f, 9)]
    [InlineData(0f, 0)]
    public void ChangeHidesWaitsTheOldTransitionShareThenShowsAndOnlyThenMakesTheNewViewCurrent(float transition, int showAfter)
    {
        var rig = new StackRig(aTransition: transition);
        rig.Screens.Host.Step(30);
        int t = rig.Screens.Frame;

        rig.Stack.Select(rig.B);
        // A's hide lasts 18 frames and B starts after the given share of it: 18 at 100, 9 at 50,
        // and within the Select call itself at 0.
        Assert.Equal(showAfter, rig.FramesUntilActive(rig.B));
        Assert.Same(rig.A, rig.Current);

        // B fades in over 0.5 s and becomes current as its show ends.
        rig.Screens.Host.StepUntil(() => rig.Changes.Count > 0, 600);
        // With a share of 50, for example, B starts at t + 9 and its 30-frame fade ends at t + 39,
        // where the event fires once.
        Assert.Equal([("B", t + showAfter + 30)], rig.Changes);
        Assert.Same(rig.B, rig.Current);
        Assert.Equal(1f, ScreenRig.AlphaOf(rig.B));
        rig.Screens.Host.Step(30);
        Assert.False(rig.A.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OldViewIsStillPartlyVisibleWhenAHalfTransitionStartsTheNext()
    {
        var rig = new StackRig(aTransition: 50f);
        rig.Screens.Host.Step(30);
        rig.Stack.Select(rig.B);
        rig.FramesUntilActive(rig.B);
        Assert.True(rig.A.SceneObject.ActiveSelf);
        // B starts 9 frames into A's 18-frame fade, so A is halfway down.
        Assert.Equal(0.5f, ScreenRig.AlphaOf(rig.A), 2);
    }

    [Fact]
    public void SelectingTheCurrentViewChangesNothing()
    {
        var rig = new StackRig();
        rig.Screens.Host.Step(30);
        // Without this rule the view would be hidden and shown again, and a change event would be
        // recorded.
        rig.Stack.Select(rig.A);
        rig.Screens.Host.Step(60);
        Assert.Empty(rig.Changes);
        Assert.Equal(1f, ScreenRig.AlphaOf(rig.A));
        Assert.Same(rig.A, rig.Current);
    }

    [Fact]
    public void BackFollowsTheLinkAndReadsItOncePerCall()
    {
        var rig = new StackRig();
        Fields.Set(rig.B, "previousView", rig.A);
        int aReads = 0;
        int bReads = 0;
        rig.A.onPrevious.AddListener(() => aReads++);
        rig.B.onPrevious.AddListener(() => bReads++);
        rig.Screens.Host.Step(30);

        // A has no back link: its event fires and nothing moves.
        rig.Stack.SelectBack();
        rig.Screens.Host.Step(60);
        Assert.Equal(1, aReads);
        Assert.Empty(rig.Changes);

        rig.Stack.Select(rig.B);
        rig.Screens.Host.StepUntil(() => rig.Changes.Count == 1, 600);
        rig.Stack.SelectBack();
        // Checked before any step: the link is read during the call and not again while the change
        // runs. A second read would raise onPrevious twice.
        Assert.Equal(1, bReads);
        rig.Screens.Host.StepUntil(() => rig.Changes.Count == 2, 600);
        Assert.Same(rig.A, rig.Current);
    }

    [Fact]
    public void TwoBacksWithinOneChangeShowThePreviousViewTwiceAndItEndsCurrent()
    {
        var rig = new StackRig();
        Fields.Set(rig.A, "previousView", rig.B);
        rig.Screens.Host.Step(30);

        rig.Stack.SelectBack();
        rig.Screens.Host.Step(5);
        // Only 5 frames in, A is still the current view because B has not finished showing. The
        // second call therefore reads A's link again and starts another change to B, which gives
        // two events for B.
        rig.Stack.SelectBack();
        rig.Screens.Host.Step(120);
        Assert.Equal(["B", "B"], rig.Changes.Select(c => c.Name));
        Assert.Same(rig.B, rig.Current);
        Assert.True(rig.B.SceneObject.ActiveSelf);
        Assert.False(rig.A.SceneObject.ActiveSelf);
    }

    [Fact]
    public void StackWithoutACurrentViewShowsNothingThenShowsTheFirstSelectionAndKeepsItOnAnEmptyOne()
    {
        var screens = new ScreenRig();
        var a = screens.Alpha("A", 0.2f);
        var stack = screens.World.CreateObject("Stack").AddComponent<ViewStack>();
        screens.Host.Step(10);
        Assert.False(a.SceneObject.ActiveSelf);

        stack.Select(a);
        // With no old view to hide there is nothing to wait for, so the view is switched on within
        // the call.
        Assert.True(a.SceneObject.ActiveSelf);
        screens.Host.Step(12);
        Assert.Same(a, Fields.Get<View?>(stack, "currentSelection"));

        // Both ways of selecting nothing leave the present view up and current, so a stack that
        // has shown a view is not emptied by them.
        stack.Select(null);
        stack.SelectNone();
        screens.Host.Step(30);
        Assert.Same(a, Fields.Get<View?>(stack, "currentSelection"));
        Assert.Equal(1f, ScreenRig.AlphaOf(a));
    }
}
