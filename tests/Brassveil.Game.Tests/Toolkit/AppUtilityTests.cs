/*
 * Exercises four small toolkit components: the cursor switch, the held time scale, the object that
 * outlives scene loads and the web link. A test attaches the component to an object in a fresh
 * headless host, steps frames where the behaviour needs them, and reads the outcome from the
 * world, the platform or the error log. RecordingOpener takes the place of a browser in the link
 * test.
 */
using Brassveil.Game.Tests.Support;
using Brassveil.Game.Toolkit;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Toolkit;

public sealed class AppUtilityTests
{
    /// <summary>
    /// Notes the address and reports success, so nothing is really opened.
    /// </summary>
    private sealed class RecordingOpener : IWebPageOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    [Fact]
    public void EachMouseHideFlipsTheCursorOnceOnItsFirstFrame()
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("Cursor");
        o.AddComponent<MouseHide>();
        host.Step(3);
        Assert.False(host.World.Platform.CursorVisible);

        // The first component is still attached. A visible cursor now takes an odd number of flips
        // in three frames: one from the new component and none from the old.
        o.AddComponent<MouseHide>();
        host.Step(3);
        Assert.True(host.World.Platform.CursorVisible);
    }

    [Fact]
    public void TimeScaleHoldsItsValueEveryFrameAndLeavesTheLastWhenDisabled()
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("Slow");
        var scale = o.AddComponent<TimeScale>();
        Fields.Set(scale, "time", 0.5f);
        host.Step();
        float start = host.World.Clock.Time;
        host.Step(60);
        // Sixty frames of 1/60 s at scale 0.5 advance game time by 0.5 s.
        Assert.Equal(start + 0.5f, host.World.Clock.Time, 3);

        host.World.Clock.TimeScale = 1f;
        host.Step();
        Assert.Equal(0.5f, host.World.Clock.TimeScale);

        scale.Enabled = false;
        // Once disabled, the component neither writes 0.5 again nor restores 1, so a value set
        // from outside stays.
        host.World.Clock.TimeScale = 0.8f;
        host.Step();
        Assert.Equal(0.8f, host.World.Clock.TimeScale);
    }

    [Fact]
    public void OnlyTheFirstSingleBehaviourEverSurvivesAndLaterCopiesOfAnyKindAreDestroyed()
    {
        var host = new HeadlessHost();
        host.World.Scenes.SetBuildList([
            new CodeScene("Menu", (w, s) => w.CreateObject("Music", s).AddComponent<SingleBehaviour>()),
            new CodeScene("Game", (w, s) => w.CreateObject("Other", s).AddComponent<SingleBehaviour>()),
        ]);
        host.World.Scenes.LoadNow("Menu");
        var first = host.World.FindAll<SingleBehaviour>().Single();

        host.World.Scenes.LoadNow("Menu");
        // The frame lets the new copy destroy itself before Single counts, since Single throws on
        // more than one.
        host.Step();
        Assert.Same(first, host.World.FindAll<SingleBehaviour>().Single());
        Assert.True(first.SceneObject.SurvivesSceneLoad);

        host.World.Scenes.LoadNow("Game");
        host.Step();
        Assert.Same(first, host.World.FindAll<SingleBehaviour>().Single());

        // The flag is never cleared: a copy made after the first is gone is destroyed too.
        host.World.Destroy(first.SceneObject);
        host.Step();
        host.World.Scenes.LoadNow("Game");
        host.Step();
        Assert.Empty(host.World.FindAll<SingleBehaviour>());
    }

    [Theory]
    [InlineData("https://brassveil.example/news", true)]
    [InlineData("http://brassveil.example/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("brassveil.example", false)]
    [InlineData("", false)]
    public void OpensOnlyHttpAndHttpsAddressesThroughTheHostsOpener(string url, bool opened)
    {
        // The last two cases have no scheme at all. A refused address must leave exactly one error
        // in the log and not reach the opener.
        var host = new HeadlessHost();
        var opener = new RecordingOpener();
        host.World.SetService<IWebPageOpener>(opener);
        var open = host.World.CreateObject("Link").AddComponent<OpenUrl>();
        Fields.Set(open, "url", url);

        open.Open();
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        Assert.Equal(opened ? 0 : 1, host.LogRecorder.Errors.Count());
    }
}
