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

        host.World.Destroy(o);
        Assert.True(o.IsDestroyed);
        Assert.Equal("r:disabled", calls[^1]);
        host.Step();
        Assert.Equal("r:destroyed", calls[^1]);
    }

    private sealed class Waiter : Component
    {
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
        host.Step(59);
        Assert.Equal(-1, w.ResumedAtFrame);
        host.Step();
        Assert.Equal(70, w.ResumedAtFrame);
    }
}
