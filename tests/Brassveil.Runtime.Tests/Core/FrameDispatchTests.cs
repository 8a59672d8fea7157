using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Core;

/// <summary>
/// The frame passes only walk components whose callbacks do something, and look-ups by type walk a
/// per-type list: both must still see every component they used to, in creation order.
/// </summary>
public sealed class FrameDispatchTests
{
    private interface IMarked
    {
    }

    private class Stepper : Component, IMarked
    {
        public List<string> Calls { get; set; } = [];

        public string Label { get; set; } = "";

        protected override void OnFrame() => Calls.Add(Label + ":frame");

        protected override void OnPhysicsStep() => Calls.Add(Label + ":step");
    }

    // Its callbacks come from its base class only.
    private sealed class InheritedStepper : Stepper
    {
    }

    private sealed class Quiet : Component, IMarked
    {
    }

    private sealed class FrameOnly : Component
    {
        public List<string> Calls { get; set; } = [];

        protected override void OnFrame()
        {
            Calls.Add("frame-only:frame");
            throw new InvalidOperationException("broken on purpose");
        }
    }

    [Fact]
    public void FrameAndPhysicsStepCallbacksReachOverridesInheritedOrOwnInCreationOrder()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        var o = host.World.CreateObject("O");
        o.AddComponent(new Stepper { Calls = calls, Label = "a" });
        o.AddComponent(new Quiet());
        o.AddComponent(new FrameOnly { Calls = calls });
        o.AddComponent(new InheritedStepper { Calls = calls, Label = "b" });

        // The first frame's 1/60 s is short of a physics step; the second frame runs one.
        host.Step(2);

        Assert.Equal(["a:frame", "frame-only:frame", "b:frame", "a:step", "b:step", "a:frame", "frame-only:frame", "b:frame"], calls);
        Assert.Equal(2, host.LogLines.Count(l => l.Message.Contains("FrameOnly failed in frame", StringComparison.Ordinal)));
    }

    [Fact]
    public void LookUpsByTypeFollowCreationsDestructionsAndActivationInCreationOrder()
    {
        var host = new HeadlessHost();
        var first = host.World.CreateObject("First").AddComponent<Quiet>();
        var second = host.World.CreateObject("Second").AddComponent<InheritedStepper>();
        var third = host.World.CreateObject("Third").AddComponent<Stepper>();
        Assert.Equal<IMarked>([first, second, third], host.World.FindAll<IMarked>());
        Assert.Equal([second, third], host.World.FindAll<Stepper>());

        // Destroyed: gone at once, and still gone once the frame has removed it.
        host.World.Destroy(first.SceneObject);
        Assert.Same(second, host.World.FindOne<IMarked>());
        host.Step();
        Assert.Equal<IMarked>([second, third], host.World.FindAll<IMarked>());

        // Made after the removal, and switched off and on again.
        var fourth = host.World.CreateObject("Fourth").AddComponent<Quiet>();
        second.SceneObject.SetActive(false);
        third.Enabled = false;
        Assert.Equal<IMarked>([third, fourth], host.World.FindAll<IMarked>());
        Assert.Same(fourth, host.World.FindOne<IMarked>());
        Assert.Null(host.World.FindOne<Stepper>());
        second.SceneObject.SetActive(true);
        Assert.Equal<IMarked>([second, third, fourth], host.World.FindAll<IMarked>());
        Assert.Same(second, host.World.FindOne<Stepper>());
    }

    [Fact]
    public void SystemsRunInTheirPhasesInTheOrderAddedAndServicesAreKeptPerWorldByTheTypeSetAs()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        host.World.AddSystem(new Recording(calls, "both", FramePhaseSet.All));
        host.World.AddSystem(new Recording(calls, "render", FramePhaseSet.Render));
        host.World.AddSystem(new Recording(calls, "input", FramePhaseSet.AfterInput));
        host.World.AddSystem(new Recording(calls, "none", FramePhaseSet.None));
        host.Step();
        Assert.Equal(["both:AfterInput", "input:AfterInput", "both:Render", "render:Render"], calls);

        // Set as an interface, found as that interface only; another world has its own.
        var other = new HeadlessHost();
        var marked = new Quiet();
        host.World.SetService<IMarked>(marked);
        Assert.Same(marked, host.World.GetService<IMarked>());
        Assert.Null(host.World.GetService<Quiet>());
        Assert.Null(other.World.GetService<IMarked>());
        var replaced = new Quiet();
        host.World.SetService<IMarked>(replaced);
        Assert.Same(replaced, host.World.GetService<IMarked>());
    }

    private sealed class Recording(List<string> calls, string name, FramePhaseSet phases) : IFrameSystem
    {
        public FramePhaseSet Phases => phases;

        public void Run(World world, FramePhase phase) => calls.Add($"{name}:{phase}");
    }

    [Fact]
    public void SourcesAndParticleSystemsStartedByAnEarlierFrameCallbackRunInThatSameFrame()
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("O");

        // The starter comes first in creation order, so it starts them within the pass that runs them.
        var starter = o.AddComponent<Starter>();
        var source = o.AddComponent<AudioSource>();
        source.Clip = new AudioClip("tone", new float[35], 600); // 0.058 s: ends in its fourth frame
        var particles = o.AddComponent<ParticleSystem>();
        particles.Lifetime = 0.04f;
        host.Step();
        starter.Source = source;
        starter.Particles = particles;
        host.Step();

        // The frame it began in counts, as it did before a quiet source was passed by.
        Assert.True(source.IsPlaying);
        Assert.Equal(1f / 60f, source.PlaybackTime, 1e-6f);
        Assert.Equal(1f / 60f, particles.Alive[0].Age, 1e-6f);
        host.Step(2);
        Assert.Equal(0, particles.AliveCount);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);

        // Started again after ending: it keeps time from its new start.
        starter.Source = source;
        starter.Particles = particles;
        host.Step();
        Assert.Equal(1f / 60f, source.PlaybackTime, 1e-6f);
        Assert.Equal(1, particles.AliveCount);
    }

    [Theory]
    [InlineData("disable", false)]
    [InlineData("deactivate", false)]
    [InlineData("destroy", false)]
    [InlineData("enable again", true)]
    [InlineData("nothing", true)]
    public void AChangeMadeByAnEarlierFrameCallbackCountsInThatSamePass(string change, bool calledThisFrame)
    {
        var host = new HeadlessHost();
        var changer = host.World.CreateObject("Changer").AddComponent<Changer>();
        var gone = host.World.CreateObject("Gone").AddComponent<Stepper>();
        var later = host.World.CreateObject("Later").AddComponent<Stepper>();
        later.Label = "later";
        host.Step();
        if (change == "enable again")
        {
            later.Enabled = false;
            host.Step();
        }

        // An earlier framed component goes first, so the later one's place in the pass moves when the list is compacted.
        host.World.Destroy(gone);
        host.Step();
        later.Calls.Clear();
        changer.Change = change switch
        {
            "disable" => () => later.Enabled = false,
            "deactivate" => () => later.SceneObject.SetActive(false),
            "destroy" => () => host.World.Destroy(later),
            "enable again" => () => later.Enabled = true,
            _ => () => { },
        };
        host.Step();

        Assert.Equal(calledThisFrame ? ["later:frame"] : [], later.Calls.Where(c => c.EndsWith(":frame", StringComparison.Ordinal)));

        // Switched back on, it runs from the next frame, in its moved place.
        if (change is "disable" or "deactivate")
        {
            later.Enabled = true;
            later.SceneObject.SetActive(true);
            later.Calls.Clear();
            host.Step();
            Assert.Contains("later:frame", later.Calls);
        }
    }

    private sealed class Changer : Component
    {
        public Action? Change { get; set; }

        protected override void OnFrame()
        {
            Change?.Invoke();
            Change = null;
        }
    }

    private sealed class Starter : Component
    {
        public AudioSource? Source { get; set; }

        public ParticleSystem? Particles { get; set; }

        protected override void OnFrame()
        {
            Source?.Play();
            Particles?.Emit(1);
            Source = null;
            Particles = null;
        }
    }
}
