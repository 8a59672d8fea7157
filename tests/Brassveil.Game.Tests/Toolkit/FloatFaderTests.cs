/*
 * Checks the fader's timing, values and events in its easing modes, on a curve, in reverse, in a
 * loop and across being disabled. Rig builds one fader in its own host and records what its two
 * events report; tests then start or reverse the fade, step a counted number of frames and compare
 * the records. The expected counts assume 60 frames a second and the fader's default duration,
 * which the rig leaves alone and which comes to one second.
 */
using Brassveil.Game.Tests.Support;
using Brassveil.Game.Toolkit;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Toolkit;

public sealed class FloatFaderTests
{
    private sealed class Rig
    {
        public Rig(FloatFaderUpgrated.FadeMode mode = FloatFaderUpgrated.FadeMode.Linear, LoopMode loop = LoopMode.Once, float delay = 0f, AnimationCurve? curve = null)
        {
            Host = new HeadlessHost();
            Object = Host.World.CreateObject("Fader");
            Fader = Object.AddComponent<FloatFaderUpgrated>();
            // The settings are written by reflection before the first frame, and both listeners
            // are attached before it too, so an event raised in that frame would be recorded.
            Fields.Set(Fader, "fadeMode", mode);
            Fields.Set(Fader, "loopMode", loop);
            Fields.Set(Fader, "delay", delay);
            if (curve is not null)
            {
                Fields.Set(Fader, "animationCurve", curve);
            }

            Fader.onCurrentValueChange.AddListener(v => Values.Add(v));
            // Stores the frame number, not just a count, so a test can tell when a fade ended.
            Fader.onTargetValueReached.AddListener(() => Reached.Add(Host.World.Clock.FrameCount));
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public SceneObject Object { get; }

        public FloatFaderUpgrated Fader { get; }

        public List<float> Values { get; } = [];

        public List<int> Reached { get; } = [];

        public int Frame => Host.World.Clock.FrameCount;
    }

    /// <summary>
    /// Halfway through, the eased values are 1 - cos(45°) = 0.29289 when accelerating and sin(45°)
    /// = 0.70711 when decelerating.
    /// </summary>
    [Theory]
    [InlineData(FloatFaderUpgrated.FadeMode.Linear, 0.5f)]
    [InlineData(FloatFaderUpgrated.FadeMode.Accelerating, 0.29289f)]
    [InlineData(FloatFaderUpgrated.FadeMode.Decelerating, 0.70711f)]
    public void EasedFadeStartsAtOnceAndEndsExactlyOnItsEndValueAfterItsDuration(FloatFaderUpgrated.FadeMode mode, float halfway)
    {
        var rig = new Rig(mode);
        int started = rig.Frame;

        rig.Fader.StartFade();
        Assert.Equal([0f], rig.Values);

        rig.Host.Step(30);
        Assert.Equal(halfway, rig.Fader.CurrentValue, 3);

        rig.Host.Step(30);
        Assert.Equal([started + 60], rig.Reached);
        Assert.Equal(1f, rig.Values[^1]);
        // One value comes from StartFade itself and one from each of the 60 frames.
        Assert.Equal(61, rig.Values.Count);
    }

    [Fact]
    public void CurveFadeKeepsTheCurvesLastValueAndOnlyReportsTheEnd()
    {
        var rig = new Rig(FloatFaderUpgrated.FadeMode.Curve, curve: AnimationCurve.Linear(0f, 0f, 1f, 0.5f));

        rig.Fader.StartFade();
        rig.Host.Step(60);

        Assert.Single(rig.Reached);
        // The last frame raises only the end event, so there is one value from the call and 59
        // from frames. The last of them is the curve at 59/60, about 0.4917.
        Assert.Equal(60, rig.Values.Count);
        Assert.Equal(0.5f * 59f / 60f, rig.Values[^1], 4);
    }

    [Fact]
    public void ReverseHalfwayRunsBackFromWhereItStandsInHalfTheTime()
    {
        var rig = new Rig();
        rig.Fader.StartFade();
        rig.Host.Step(30);

        // Turning around at 0.5 leaves half the range, so the way back to 0 takes 30 frames rather
        // than 60. The value is reported at once, within the call.
        rig.Fader.ReverseFade();
        Assert.Equal(0.5f, rig.Values[^1], 3);
        int reversed = rig.Frame;
        rig.Host.Step(30);

        Assert.Equal([reversed + 30], rig.Reached);
        Assert.Equal(0f, rig.Fader.CurrentValue);
    }

    [Fact]
    public void StartingAgainJumpsBackToTheStartValue()
    {
        var rig = new Rig();
        rig.Fader.StartFade();
        rig.Host.Step(30);

        rig.Fader.StartFade();

        Assert.Equal(0f, rig.Values[^1]);
        // The interrupted pass does not count as finished.
        Assert.Empty(rig.Reached);
    }

    [Fact]
    public void FadeToTheValueItAlreadyHasEndsWithinTheCall()
    {
        var rig = new Rig();
        rig.Fader.StartFade();
        rig.Host.Step(60);
        // Drops the end of the first fade, so that only the one raised by the calls below is
        // counted. No frame is stepped after this.
        rig.Reached.Clear();

        rig.Fader.ReverseFade();
        rig.Fader.StartFade();

        // The reverse starts from 1 and the forward one turns around at once, at 1 already.
        Assert.Single(rig.Reached);
        Assert.Equal(1f, rig.Fader.CurrentValue);
    }

    [Fact]
    public void LoopJumpsBackWaitsTheDelayAgainAndReportsEveryEnd()
    {
        var rig = new Rig(loop: LoopMode.Loop, delay: 0.5f);
        int started = rig.Frame;

        rig.Fader.StartFade();
        rig.Host.Step(180);

        // Each pass: 30 frames of delay, then 60 of fading.
        Assert.Equal([started + 90, started + 180], rig.Reached);
        rig.Host.Step(30);
        // These 30 frames are the third pass's delay, so the value rests at the start.
        Assert.Equal(0f, rig.Fader.CurrentValue);
    }

    [Fact]
    public void DisabledMidFadeResumesFromItsValueAndTakesOnlyTheRemainingShare()
    {
        var rig = new Rig();
        rig.Fader.StartFade();
        rig.Host.Step(30);

        rig.Fader.Enabled = false;
        // Far more than the 30 frames that were left, so a fade that kept running while disabled
        // would have ended here.
        rig.Host.Step(100);
        Assert.Equal(0.5f, rig.Fader.CurrentValue, 3);
        Assert.Empty(rig.Reached);

        rig.Fader.Enabled = true;
        int resumed = rig.Frame;
        // Enabling picks up at 0.5 with no jump to the start, and the other half of the range
        // takes 30 frames.
        Assert.Equal(0.5f, rig.Values[^1], 3);
        rig.Host.Step(30);

        Assert.Equal([resumed + 30], rig.Reached);
        Assert.Equal(1f, rig.Fader.CurrentValue);
    }

    [Fact]
    public void SettingTheStartValueMovesTheValueSilently()
    {
        var rig = new Rig();

        rig.Fader.StartValue = 0.25f;

        Assert.Equal(0.25f, rig.Fader.CurrentValue);
        Assert.Empty(rig.Values);
    }
}
