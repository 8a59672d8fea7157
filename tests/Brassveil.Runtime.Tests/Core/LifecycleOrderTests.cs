/*
 * Steps a headless world frame by frame and checks in which order and in which frame component
 * callbacks arrive. Recorder components append labelled entries to a list the test hands them, so
 * one list shows the order across several components and objects. A test builds objects directly
 * or through a scene, calls Step, then compares the list, or its tail, with what should have
 * happened by then. Spawner acts from within a frame, Waiter from a routine and ChildCounter from
 * its creation callback, to cover moments that test code between steps can't reach.
 */
using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Core;

public sealed class LifecycleOrderTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; set; } = [];

        public string Label { get; set; } = "";

        protected override void OnCreated() => Calls.Add(Label + ":created");

        protected override void OnEnabled() => Calls.Add(Label + ":enabled");

        protected override void OnFirstFrame() => Calls.Add(Label + ":first");

        /// <summary>
        /// Only the first frame is logged, so a test can step on without its expected list growing.
        /// The check goes by label: two recorders with the same list and label would count as one.
        /// </summary>
        protected override void OnFrame()
        {
            if (!Calls.Contains(Label + ":frame"))
            {
                Calls.Add(Label + ":frame");
            }
        }

        protected override void OnDisabled() => Calls.Add(Label + ":disabled");

        protected override void OnDestroyed() => Calls.Add(Label + ":destroyed");
    }

    [Fact]
    public void SceneLoadCreatesAndEnablesEveryComponentBeforeAnyFirstFrame()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        host.World.Scenes.SetBuildList([new CodeScene("Menu", (w, s) =>
        {
            var a = w.CreateObject("A", s);
            a.AddComponent(new Recorder { Calls = calls, Label = "a1" });
            a.AddComponent(new Recorder { Calls = calls, Label = "a2" });
            var b = w.CreateObject("B", a);
            b.AddComponent(new Recorder { Calls = calls, Label = "b" });
        })]);

        host.World.Scenes.LoadNow("Menu");
        host.Step();

        // Creating and enabling come in pairs, component by component, parent before child.
        // First-frame and frame callbacks each go through all three components before the next
        // kind starts.
        Assert.Equal(
            ["a1:created", "a1:enabled", "a2:created", "a2:enabled", "b:created", "b:enabled", "a1:first", "a2:first", "b:first", "a1:frame", "a2:frame", "b:frame"],
            calls);
    }

    [Fact]
    public void ComponentAddedWhileInactiveIsCreatedWhenActivated()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        var o = host.World.CreateObject("O");
        o.SetActive(false);
        o.AddComponent(new Recorder { Calls = calls, Label = "r" });
        host.Step();
        Assert.Empty(calls);

        o.SetActive(true);
        Assert.Equal(["r:created", "r:enabled"], calls);
        host.Step();
        Assert.Equal(["r:created", "r:enabled", "r:first", "r:frame"], calls);

        // Destroying marks the object and disables its component at once; the destroyed callback
        // comes only with the next step.
        host.World.Destroy(o);
        Assert.True(o.IsDestroyed);
        Assert.Equal("r:disabled", calls[^1]);
        host.Step();
        Assert.Equal("r:destroyed", calls[^1]);
    }

    [Fact]
    public void DisabledComponentGetsItsFirstFrameOnlyOnceEnabledAndIsNeverCreatedTwice()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        var o = host.World.CreateObject("O");
        // Enabled is cleared before the component is added, so creation is logged without an
        // enabled entry.
        var r = new Recorder { Calls = calls, Label = "r", Enabled = false };
        o.AddComponent(r);
        host.Step(2);
        Assert.Equal(["r:created"], calls);

        r.Enabled = true;
        host.Step();
        // With the component itself disabled, switching its object off and on must log nothing;
        // only Enabled = true below brings the second enabled entry, and no second first-frame
        // entry follows it.
        r.Enabled = false;
        o.SetActive(false);
        o.SetActive(true);
        host.Step();
        r.Enabled = true;
        host.Step();

        Assert.Equal(["r:created", "r:enabled", "r:first", "r:frame", "r:disabled", "r:enabled"], calls);
    }

    [Fact]
    public void ComponentAddedDuringAFrameStartsOnTheNextAndDestructionWaitsForTheFrameEnd()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        var spawner = host.World.CreateObject("S").AddComponent<Spawner>();
        spawner.Make = o => o.AddComponent(new Recorder { Calls = calls, Label = "new" });
        host.Step();
        Assert.Equal(["new:created", "new:enabled"], calls);
        host.Step();
        Assert.Equal(["new:created", "new:enabled", "new:first", "new:frame"], calls);

        var target = spawner.Made!;
        // Made is already set, so the second firing passes the same object to Make, which then
        // destroys it from inside the frame.
        spawner.Make = o => o.World.Destroy(target);
        spawner.Fire = true;
        host.Step();
        // Destroyed during the frame: disabled at once, gone once the frame ends.
        Assert.True(target.IsDestroyed);
        Assert.Equal(["new:disabled", "new:destroyed"], calls[^2..]);
        Assert.DoesNotContain(target, host.World.Scenes.ActiveScene!.Roots);
        Assert.DoesNotContain(host.World.Lifecycle.Live, c => c is Recorder);
    }

    private sealed class Spawner : Component
    {
        public Action<SceneObject>? Make { get; set; }

        public SceneObject? Made { get; private set; }

        public bool Fire { get; set; } = true;

        protected override void OnFrame()
        {
            if (!Fire)
            {
                return;
            }

            // Cleared before Make runs, so each arming fires once, even if Make throws.
            Fire = false;
            Made ??= World.CreateObject("Made");
            Make?.Invoke(Made);
        }
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// -1 means not resumed yet.
        /// </summary>
        public int ResumedAtFrame { get; private set; } = -1;

        public IEnumerator WaitOneSecond()
        {
            yield return Wait.Seconds(1f);
            ResumedAtFrame = Clock.FrameCount;
        }
    }

    [Fact]
    public void OneSecondWaitResumesOnTheFirstFrameAtOrAfterIt()
    {
        var host = new HeadlessHost();
        var w = host.World.CreateObject("W").AddComponent<Waiter>();
        host.Step(10);
        w.StartRoutine(w.WaitOneSecond());
        // At 1/60 s a frame, 59 steps fall just short of the second; the sixtieth reaches it, in
        // frame 10 + 60 = 70.
        host.Step(59);
        Assert.Equal(-1, w.ResumedAtFrame);
        host.Step();
        Assert.Equal(70, w.ResumedAtFrame);
    }

    private sealed class ChildCounter : Component
    {
        public int SeenAtCreation { get; private set; } = -1;

        protected override void OnCreated() => SeenAtCreation = SceneObject.GetComponentsInSelfAndActiveDescendants<Recorder>().Count;
    }

    [Fact]
    public void AComponentCreatedWithItsObjectSeesTheActiveChildrenBelowIt()
    {
        var host = new HeadlessHost();
        // Assigned by the scene callback, which has to run within LoadNow for the assertion below
        // to have a counter.
        ChildCounter counter = null!;
        host.World.Scenes.LoadNow(new CodeScene("S", (w, s) =>
        {
            var parent = w.CreateObject("Parent", s);
            // Added before any child exists, so a count of 1 shows that creation callbacks wait
            // until the scene is built. Run at once it would see 0, and counting the inactive
            // child would give 2.
            counter = parent.AddComponent<ChildCounter>();
            w.CreateObject("A", parent).AddComponent<Recorder>();
            var hidden = w.CreateObject("Hidden", parent);
            hidden.SetActive(false);
            hidden.AddComponent<Recorder>();
        }));

        Assert.Equal(1, counter.SeenAtCreation);
    }
}
