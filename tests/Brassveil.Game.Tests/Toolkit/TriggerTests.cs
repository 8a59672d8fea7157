/*
 * Checks the toolkit's trigger components: stored booleans, delays, step sequences, random draws,
 * dates, platforms, buttons and disabling. Make builds a headless host and one trigger, configured
 * before its object becomes active, and the tests then call the trigger or step the host.
 * Listeners write to captured lists or counters, which are compared with the expected order, count
 * or time. Times in the step tests are seconds on the host's clock, starting from zero and
 * advancing by 1/60 s per step.
 */
using Brassveil.Game.Tests.Support;
using Brassveil.Game.Toolkit;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Toolkit;

public sealed class TriggerTests
{
    /// <summary>
    /// Returns the trigger active but not yet stepped, so whatever it fires on enable has already
    /// happened, while work that needs a frame waits for the test's first Step.
    /// </summary>
    private static (HeadlessHost Host, T Trigger) Make<T>(Action<T>? setup = null, PlatformInfo? platform = null)
        where T : Component, new()
    {
        var host = new HeadlessHost(platform: platform);
        var o = host.World.CreateObject("Trigger");
        // The object stays inactive until setup has run; otherwise a trigger that fires on enable
        // would do so before its fields and listeners exist.
        o.SetActive(false);
        var trigger = o.AddComponent<T>();
        setup?.Invoke(trigger);
        o.SetActive(true);
        return (host, trigger);
    }

    private static GameEvent Recording(List<string> log, string name, HeadlessHost host)
    {
        var e = new GameEvent();
        e.AddListener(() => log.Add($"{name}@{host.World.Clock.Time:0.###}"));
        return e;
    }

    [Fact]
    public void BoolStateFiresByItsStoredValueAndStoringFiresNothing()
    {
        var fired = new List<string>();
        var (host, state) = Make<BoolState>(s =>
        {
            Fields.Set(s, "executeOnEnable", true);
            Fields.Set(s, "executeAtStart", true);
            s.onTrue.AddListener(() => fired.Add("true"));
            s.onFalse.AddListener(() => fired.Add("false"));
        });
        host.Step();
        // Both options are on, so the stored false is announced twice: once for the enable and
        // once for the start.
        Assert.Equal(["false", "false"], fired);

        fired.Clear();
        // Switch stores true and fires; TryInvokeFalse then does nothing because the value is
        // true. Assigning State is silent, so Invoke fires false, and TryInvokeTrue does nothing.
        // True and False each store and fire, which gives the four entries below.
        state.Switch();
        state.TryInvokeFalse();
        state.State = false;
        state.Invoke();
        state.TryInvokeTrue();
        state.True();
        state.False();
        Assert.Equal(["true", "false", "true", "false"], fired);
    }

    [Fact]
    public void DelayedRequestsEachFireAtTheEndOfTheirOwnDelay()
    {
        var fired = new List<float>();
        var (host, trigger) = Make<DelayedTrigger>(t =>
        {
            Fields.Set(t, "delay", 2f);
            t.onInvoke.AddListener(() => fired.Add(MathF.Round(t.Clock.Time, 3)));
        });
        // Measured from t0, the requests fall due at 0 + 2, 1 + 2 and 1 + 0.5 seconds. They run
        // side by side, so the last one made fires first.
        float t0 = host.World.Clock.Time;
        trigger.StartDelay();
        host.StepSeconds(1f);
        trigger.StartDelay();
        trigger.StartDelay(0.5f);
        host.StepSeconds(3f);
        Assert.Equal([t0 + 1.5f, t0 + 2f, t0 + 3f], fired.Select(f => MathF.Round(f, 2)));
        // The delay passed to StartDelay applies to that request and leaves the authored field
        // unchanged.
        Assert.Equal(2f, Fields.Get<float>(trigger, "delay"));
    }

    private static (HeadlessHost Host, StepTrigger Trigger, List<string> Fired) Steps(bool continuous, LoopMode loop, float startDelay, float delay)
    {
        var fired = new List<string>();
        var (host, trigger) = Make<StepTrigger>(t =>
        {
            Fields.Set(t, "continuous", continuous);
            Fields.Set(t, "loopMode", loop);
            Fields.Set(t, "startDelay", startDelay);
            Fields.Set(t, "delay", delay);
        });
        // The recorders read the host's clock, so the steps can be set only after Make has
        // returned the host. This works because no pass has been started yet.
        Fields.Set(trigger, "steps", new[] { Recording(fired, "A", host), Recording(fired, "B", host), Recording(fired, "C", host) });
        return (host, trigger, fired);
    }

    /// <summary>
    /// With a start delay of 1 and a step delay of 0.5, A comes at 1 and C at 2. A looping pass
    /// waits the step delay after C and then the start delay again, so the second pass opens at 2 +
    /// 0.5 + 1 = 3.5. PingPong keeps the same times but turns the order round.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.Once, "A@1 B@1.5 C@2")]
    [InlineData(LoopMode.Loop, "A@1 B@1.5 C@2 A@3.5 B@4 C@4.5")]
    [InlineData(LoopMode.PingPong, "A@1 B@1.5 C@2 C@3.5 B@4 A@4.5")]
    public void ContinuousStepsFireOnTheirDelaysAndLoopByMode(LoopMode loop, string expected)
    {
        var (host, trigger, fired) = Steps(true, loop, 1f, 0.5f);
        trigger.StartStep();
        // Stops just after the last expected step at 4.5 and before anything further is due.
        host.StepSeconds(4.6f);
        Assert.Equal(expected, string.Join(' ', fired));
        if (loop == LoopMode.PingPong)
        {
            // The second pass reversed the array back: it reads A, B, C again.
            host.StepSeconds(0.5f);
            fired.Clear();
            foreach (var step in Fields.Get<GameEvent[]>(trigger, "steps"))
            {
                step.Invoke();
            }

            // The log entries also carry a time, so just their first letters are compared.
            Assert.Equal("ABC", string.Concat(fired.Select(f => f[0])));
        }
    }

    [Fact]
    public void WaitingStepsMoveOnOnlyWhenAllowedAndTheIndexWraps()
    {
        var (host, trigger, fired) = Steps(false, LoopMode.Once, 0.5f, 0.25f);
        trigger.StartStep();
        host.StepSeconds(2f);
        // Two seconds pass, yet A stands alone: without the continuous option the pass stays on
        // step 0 for as long as the index is 0.
        Assert.Equal(["A@0.5"], fired);

        // Run ahead by two: the pass catches up one step per delay.
        trigger.NextStep();
        trigger.NextStep();
        host.StepSeconds(2f);
        // The delay after A ran out long ago, so B fires on the very next frame, 2 + 1/60. C
        // follows 0.25 s later, as the index of 2 already permits it.
        Assert.Equal(["A@0.5", "B@2.017", "C@2.267"], fired);

        // The index may reach 3, one past the last step, before the following call takes it back
        // to 0.
        trigger.NextStep();
        Assert.Equal(3, trigger.StepIndex);
        trigger.NextStep();
        Assert.Equal(0, trigger.StepIndex);
    }

    [Fact]
    public void LoopingWaitingStepsRunFreelyWhileTheIndexIsPastTheEndAndPauseAgainAfterItWraps()
    {
        var (host, trigger, fired) = Steps(false, LoopMode.Loop, 0.5f, 0.25f);
        // Three calls before the start put the index at 3, a number that no step has, so the pass
        // finds nothing to wait for and loops like a continuous one. The second round begins at 1
        // + 0.25 + 0.5 = 1.75.
        trigger.NextStep();
        trigger.NextStep();
        trigger.NextStep();
        trigger.StartStep();
        host.StepSeconds(2.1f);
        Assert.Equal("A@0.5 B@0.75 C@1 A@1.75 B@2", string.Join(' ', fired.Take(5)));

        // This call wraps the index from 3 to 0. The pass is at B, step 1, so it still goes on to
        // C at 2.25 and loops to A at 2.25 + 0.25 + 0.5 = 3. There step and index are both 0, and
        // it waits for the rest of the run.
        trigger.NextStep();
        fired.Clear();
        host.StepSeconds(4f);
        Assert.Equal(["C@2.25", "A@3"], fired);
    }

    [Fact]
    public void ResetStopsThePassAndKeepsThePositionAndAnEmptyListLoopsWithoutFiring()
    {
        var (host, trigger, fired) = Steps(false, LoopMode.Once, 0f, 0.1f);
        trigger.StartStep();
        host.Step();
        // With the index at 1, B would be due about 0.1 s after A; ResetStep has to cancel it
        // before the next second runs.
        trigger.NextStep();
        trigger.ResetStep();
        host.StepSeconds(1f);
        Assert.Equal(["A@0.017"], fired);
        // Resetting ends the pass but does not rewind the index.
        Assert.Equal(1, trigger.StepIndex);

        // A looping pass without steps still has to give up each frame, or the run below would not
        // return.
        var (emptyHost, empty) = Make<StepTrigger>(t => Fields.Set(t, "loopMode", LoopMode.Loop));
        empty.StartStep();
        emptyHost.StepSeconds(1f);
        Assert.Empty(emptyHost.LogRecorder.Errors);
    }

    /// <summary>
    /// Probabilities at or beyond either end leave nothing to chance: 1 and above succeed on each
    /// of the 100 draws, 0 and below fail on each. The two counts add up to 100, so no draw fires
    /// both events or neither.
    /// </summary>
    [Theory]
    [InlineData(1f, 100, 0)]
    [InlineData(1.5f, 100, 0)]
    [InlineData(0f, 0, 100)]
    [InlineData(-1f, 0, 100)]
    public void RandomDrawFiresExactlyOneOfTheTwoEvents(float probability, int successes, int failures)
    {
        int s = 0;
        int f = 0;
        var (_, trigger) = Make<RandomTrigger>(t =>
        {
            t.onSucess.AddListener(() => s++);
            t.onFail.AddListener(() => f++);
        });
        for (int i = 0; i < 100; i++)
        {
            trigger.RamdomInvoke(probability);
        }

        Assert.Equal((successes, failures), (s, f));
    }

    [Fact]
    public void RandomDrawsRepeatForOneSeedAndFollowTheAuthoredProbability()
    {
        static string Draws(int seed)
        {
            var (host, trigger) = Make<RandomTrigger>(t => Fields.Set(t, "probability", 0.25f));
            // Reseeding after the setup makes the sequence depend on the seed alone, whatever the
            // host drew while it was built.
            host.World.Random.Reseed(seed);
            var result = new System.Text.StringBuilder();
            trigger.onSucess.AddListener(() => result.Append('s'));
            trigger.onFail.AddListener(() => result.Append('f'));
            for (int i = 0; i < 400; i++)
            {
                trigger.RamdomInvoke();
            }

            return result.ToString();
        }

        string first = Draws(7);
        Assert.Equal(first, Draws(7));
        Assert.NotEqual(first, Draws(8));
        // 400 draws at 0.25 give 100 successes on average with a standard deviation of about 8.7.
        // The range allows roughly 3.5 deviations either way, and the fixed seed makes the outcome
        // repeatable.
        Assert.InRange(first.Count(c => c == 's'), 70, 130);
    }

    /// <summary>
    /// When the months differ, the days are ignored: a window from 12/20 to 1/5 takes in December 1
    /// and January 31. Within one month both days count inclusively, and a start day after the end
    /// day matches nothing. A start month after the end month runs across the new year.
    /// </summary>
    [Theory]
    [InlineData(12, 20, 1, 5, "12-01 12-31 01-01 01-31", "11-30 02-01")]
    [InlineData(3, 10, 3, 20, "03-10 03-15 03-20", "03-09 03-21 04-15")]
    [InlineData(3, 20, 3, 10, "", "03-10 03-15 03-20")]
    [InlineData(11, 1, 2, 28, "11-01 12-25 01-15 02-29", "10-31 03-01")]
    public void DateWindowsMatchByMonthAndByDayWithinOneMonth(int startMonth, int startDay, int endMonth, int endDay, string inside, string outside)
    {
        // The clock function below captures this variable, so assigning it moves the date for a
        // trigger that already exists.
        var today = new DateTime(2027, 1, 1);
        int fired = 0;
        var (_, trigger) = Make<DateIntervalTrigger>(
            t =>
            {
                var window = new DateInterval { startMonth = startMonth, startDay = startDay, endMonth = endMonth, endDay = endDay };
                window.onInterval.AddListener(() => fired++);
                Fields.Set(t, "intervals", new[] { window });
            },
            new PlatformInfo { Now = () => today });

        foreach (var (dates, expected) in new[] { (inside, 1), (outside, 0) })
        {
            // Removing empty entries turns the empty list of the reversed window into no dates at
            // all, not one date that cannot be parsed.
            foreach (string date in dates.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // 2028 is a leap year, so the row with 02-29 is a valid date. It also shows that
                // an end day of 28 does not cut February short when the window spans months.
                today = DateTime.ParseExact("2028-" + date, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
                fired = 0;
                trigger.Invoke();
                Assert.True(expected == fired, $"{date}: fired {fired}");
            }
        }
    }

    [Fact]
    public void DateTriggerFiresEveryMatchingWindowInOrderAtEachEnable()
    {
        var fired = new List<string>();
        var (host, trigger) = Make<DateIntervalTrigger>(
            t =>
            {
                Fields.Set(t, "executeAtStart", true);
                var winter = new DateInterval { startMonth = 12, endMonth = 2 };
                var christmas = new DateInterval { startMonth = 12, startDay = 20, endMonth = 12, endDay = 26 };
                winter.onInterval.AddListener(() => fired.Add("winter"));
                christmas.onInterval.AddListener(() => fired.Add("christmas"));
                Fields.Set(t, "intervals", new[] { winter, christmas });
            },
            new PlatformInfo { Now = () => new DateTime(2026, 12, 24, 23, 59, 0) });
        // No step has run: activating the object inside Make fired both windows, in array order.
        Assert.Equal(["winter", "christmas"], fired);

        trigger.SceneObject.SetActive(false);
        trigger.SceneObject.SetActive(true);
        // Switching the object off and on is a second enable and adds two more entries, even
        // though the option is named executeAtStart.
        Assert.Equal(4, fired.Count);
        Assert.Empty(host.LogRecorder.Errors);
    }

    /// <summary>
    /// Android matches one entry and Headless none, so the fallback fires for Headless alone.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxDesktop, "desktop desktop mine")]
    [InlineData(RuntimePlatform.Android, "phone")]
    [InlineData(RuntimePlatform.Headless, "undefined")]
    public void PlatformEntriesFireForEveryListedMatchAndTheFallbackOnlyWithoutOne(RuntimePlatform running, string expected)
    {
        var fired = new List<string>();
        PlatformDevice Entry(string name, params RuntimePlatform[] platforms)
        {
            var entry = new PlatformDevice { platforms = [.. platforms] };
            entry.onPlatformDetected.AddListener(() => fired.Add(name));
            return entry;
        }

        var (_, trigger) = Make<PlatformDeviceTrigger>(
            t =>
            {
                Fields.Set(t, "platforms", new List<PlatformDevice>
                {
                    Entry("desktop", RuntimePlatform.LinuxDesktop, RuntimePlatform.WindowsDesktop, RuntimePlatform.LinuxDesktop),
                    Entry("phone", RuntimePlatform.Android, RuntimePlatform.IPhone),
                    Entry("mine", RuntimePlatform.LinuxDesktop),
                });
                t.onUndifined.AddListener(() => fired.Add("undefined"));
            },
            new PlatformInfo { Platform = running });
        trigger.Invoke();

        // The first entry lists the running desktop twice and fires twice, then the rest in list order.
        Assert.Equal(expected, string.Join(' ', fired));
    }

    [Fact]
    public void KeyButtonFiresDownOnceAndPressedEveryHeldFrame()
    {
        var fired = new List<string>();
        var (host, _) = Make<KeyButtonTrigger>(t =>
        {
            Fields.Set(t, "button", "Cancel");
            t.onButtonDown.AddListener(() => fired.Add($"down{t.Clock.FrameCount}"));
            t.onButtonPressed.AddListener(() => fired.Add($"held{t.Clock.FrameCount}"));
        });
        // The first frame passes with the button up, which makes frame 2 the one where it goes
        // down.
        host.Step();
        host.SetButton("Cancel", true);
        host.Step(3);
        host.SetButton("Cancel", false);
        host.Step(2);
        // On the frame of the press, down comes before held. Frames 5 and 6 follow the release and
        // add nothing.
        Assert.Equal(["down2", "held2", "held3", "held4"], fired);
    }

    [Fact]
    public void DisableTriggerFiresOnEachDisableAndWhenItsObjectIsSwitchedOff()
    {
        int fired = 0;
        var (_, trigger) = Make<OnDisableTrigger>(t => t.onDisable.AddListener(() => fired++));
        trigger.Enabled = false;
        // Enabling adds no firing, but it is needed so that switching the object off disables an
        // enabled component again.
        trigger.Enabled = true;
        trigger.SceneObject.SetActive(false);
        Assert.Equal(2, fired);
    }
}
