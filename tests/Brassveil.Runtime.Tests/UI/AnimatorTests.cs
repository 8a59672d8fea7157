/*
 * Checks the Animator's state machine: triggers, transitions at a state's end, keyed tracks, error
 * reports and the holding of a final pose. BuildPanel assembles a panel with a titled child and
 * loads PanelJson into its animator, and the tests then step the host's clock and read the
 * animated components. Two tests replace or bypass that data through SetStateMachine. SetTrigger
 * can change state within the call, whereas time within a state moves only as the host steps.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.UI;

public sealed class AnimatorTests
{
    // A panel that fades and slides in on "Display", rests, and fades out on "Hide", as scene data writes it.
    private const string PanelJson = """
        {
          "defaultState": "Hidden",
          "states": [
            { "name": "Hidden", "length": 0, "tracks": [ { "property": "GroupAlpha", "keys": [ { "time": 0, "value": 0 } ] } ] },
            { "name": "Display", "length": 0.5, "tracks": [
              { "property": "GroupAlpha", "keys": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 1 } ] },
              { "target": "Title", "property": "AnchoredPositionY", "keys": [ { "time": 0, "value": -100 }, { "time": 0.5, "value": 0 } ] },
              { "target": "Title", "property": "ColorA", "keys": [ { "time": 0.25, "value": 0 }, { "time": 0.5, "value": 1 } ] }
            ] },
            { "name": "Shown", "length": 1, "loop": true, "tracks": [ { "target": "Title", "property": "Scale", "keys": [ { "time": 0, "value": 1 }, { "time": 0.5, "value": 1.2 }, { "time": 1, "value": 1 } ] } ] },
            { "name": "Hide", "length": 0.25, "tracks": [ { "property": "GroupAlpha", "keys": [ { "time": 0, "value": 1 }, { "time": 0.25, "value": 0 } ] } ] }
          ],
          "transitions": [
            { "from": "Hidden", "to": "Display", "trigger": "Display" },
            { "from": "Display", "to": "Shown" },
            { "from": "*", "to": "Hide", "trigger": "Hide" },
            { "from": "Hide", "to": "Hidden" }
          ]
        }
        """;

    [Fact]
    public void TriggersMoveBetweenStatesWhoseLengthsReadAtOnceAndAnimateTheirTracks()
    {
        var (host, animator, group, title, label) = BuildPanel();

        Assert.Equal("Hidden", animator.CurrentStateName);
        Assert.Equal(0f, group.Alpha);

        animator.SetTrigger("Display");
        // Read without stepping: the trigger has switched state already, and the title sits at the
        // first key of its track, -100.
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).Length);
        Assert.Equal(-100f, title.AnchoredPosition.Y);

        // Halfway through the 0.5 s state: alpha is 0.5 and the title is at -50. The label's track
        // has its first key at 0.25 s, so its alpha is still at that key's value, 0.
        host.StepSeconds(0.25f);
        Assert.Equal(0.5f, group.Alpha, 2);
        Assert.Equal(-50f, title.AnchoredPosition.Y, 1);
        Assert.Equal(0f, label.Alpha, 2);

        // The end of "Display" leads on to the looping "Shown" with the time left over.
        host.StepSeconds(0.5f);
        // 0.75 s have passed since the trigger, so 0.25 s fall into "Shown". That is halfway
        // between scale 1 and 1.2, hence 1.1.
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Shown"), info.Name);
        // "Shown" has no track for the group's alpha or the title's position, so both keep what
        // "Display" left.
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0f, title.AnchoredPosition.Y);
        Assert.Equal(1.1f, title.LocalScale.X, 1);
        // One whole loop later the time within the state is 0.25 s again, so the scale reads the
        // same.
        host.StepSeconds(1f);
        Assert.Equal("Shown", animator.CurrentStateName);
        Assert.Equal(1.1f, title.LocalScale.Y, 1);

        // Taken through the "*" transition, which matches whatever state is current. The 0.3 s
        // outlast the 0.25 s of "Hide", and its transition without a trigger leads on to "Hidden".
        animator.SetTrigger("Hide");
        Assert.Equal(0.25f, animator.CurrentStateLength);
        host.StepSeconds(0.3f);
        Assert.Equal("Hidden", animator.CurrentStateName);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void TimeScaleZeroHoldsTheStateAndUnknownTriggersChangeNothing()
    {
        var (host, animator, group, _, _) = BuildPanel();
        host.World.Clock.TimeScale = 0f;
        animator.SetTrigger("Display");
        // The trigger needs no time to pass, so the state changes, but thirty frames at scale zero
        // leave its time at 0.
        host.Step(30);
        Assert.Equal("Display", animator.CurrentStateName);
        Assert.Equal(0f, group.Alpha);

        host.World.Clock.TimeScale = 1f;
        animator.SetTrigger("Nope");
        // Fifteen frames make 0.25 s, half of "Display", so alpha is 0.5. A jump caused by the
        // unknown trigger would show here.
        host.Step(15);
        Assert.Equal("Display", animator.CurrentStateName);
        Assert.Equal(0.5f, group.Alpha, 2);
    }

    [Fact]
    public void TriggerWaitsForAStateThatTakesItAndReEnablingStartsOver()
    {
        var (host, animator, _, _, _) = BuildPanel();

        // "Hide" has no transition on "Display": the trigger stays set and is taken as soon as "Hidden" is reached.
        animator.SetTrigger("Hide");
        animator.SetTrigger("Display");
        Assert.Equal("Hide", animator.CurrentStateName);
        host.StepSeconds(0.3f);
        Assert.Equal("Display", animator.CurrentStateName);

        host.StepSeconds(1f);
        Assert.Equal("Shown", animator.CurrentStateName);

        // No frame runs between these calls and the assertions, so enabling the object must itself
        // put back the default state at time 0.
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        Assert.Equal("Hidden", animator.CurrentStateName);
        Assert.Equal(0f, animator.CurrentStateTime);
    }

    [Fact]
    public void BadStateMachineDataIsLoggedOnceAndTheRestStillRuns()
    {
        var host = new HeadlessHost();
        var animator = host.World.CreateObject("Popup").AddComponent<Animator>();
        // Carries five mistakes: a repeated "Idle", an unknown default state, a transition to a
        // missing state, a track whose target does not exist, and a colour track on "." (the
        // animator's own object), which has no graphic.
        animator.SetStateMachine(
            [
                new AnimatorState("Idle", 0f),
                new AnimatorState("Display", 0.4f, new AnimatorTrack("Missing", AnimatedProperty.ColorA, new AnimatorKey(0f, 1f)), new AnimatorTrack(".", AnimatedProperty.ColorA, new AnimatorKey(0f, 1f))),
                new AnimatorState("Idle", 2f),
            ],
            [new AnimatorTransition("Idle", "Display", "Display"), new AnimatorTransition("Idle", "Gone", "Hide")],
            "Nowhere");

        // Works only if the machine began in "Idle" despite the unknown default, since the
        // transition starts there.
        animator.SetTrigger("Display");
        host.Step(10);

        Assert.Equal("Display", animator.CurrentStateName);
        Assert.Equal(0.4f, animator.CurrentStateLength);
        var errors = host.LogLines.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // "Display" has run for ten frames with its two broken tracks, so a report per frame would
        // push the count past five.
        Assert.Equal(5, errors.Count);
        Assert.Contains(errors, m => m.Contains("'Idle' is missing or named twice", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("default state 'Nowhere'", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("'Idle' -> 'Gone'", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("no object 'Missing'", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("'.' has nothing for ColorA", StringComparison.Ordinal));
    }

    // A played-out state holds its last pose: whatever writes one of its targets is written over in the next frame.
    [Theory]
    [InlineData("nothing")]
    [InlineData("group alpha")]
    [InlineData("colour")]
    [InlineData("alpha by SetAlpha")]
    [InlineData("scale")]
    [InlineData("rotation")]
    [InlineData("title replaced")]
    public void AHeldPoseIsWrittenAgainOnceSomethingElseWroteItsTargets(string written)
    {
        var (host, animator, group, title, label) = BuildPanel();
        // Replaces the panel's own machine with one short state that has no way out. Tracks with a
        // single key give that key's value.
        animator.SetStateMachine(
            [
                new AnimatorState(
                    "Rest",
                    0.1f,
                    new AnimatorTrack(".", AnimatedProperty.GroupAlpha, new AnimatorKey(0f, 1f), new AnimatorKey(0.1f, 0.25f)),
                    new AnimatorTrack("Title", AnimatedProperty.ColorA, new AnimatorKey(0.1f, 0.5f)),
                    new AnimatorTrack("Title", AnimatedProperty.ScaleX, new AnimatorKey(0.1f, 2f)),
                    new AnimatorTrack("Title", AnimatedProperty.RotationZ, new AnimatorKey(0.1f, 30f))),
            ],
            []);
        // Well past the state's 0.1 s, so the pose is final before anything disturbs it. The
        // "nothing" case matches no branch below and checks the undisturbed pose.
        host.Step(20);
        var replacement = title;
        switch (written)
        {
            case "group alpha":
                group.Alpha = 0.9f;
                break;
            case "colour":
                label.Color = Color.White;
                break;
            case "alpha by SetAlpha":
                label.SetAlpha(1f);
                break;
            case "scale":
                title.LocalScale = Vector3.One;
                break;
            case "rotation":
                title.Transform.LocalEulerAngles = new Vector3(0f, 0f, 75f);
                break;
            case "title replaced":
                host.World.Destroy(title.SceneObject);
                // Lets the destruction take effect before a new object gets the same name; the
                // animator then has to find the newcomer by that name.
                host.Step();
                replacement = host.World.CreateObject("Title", animator.SceneObject).AddComponent<UIRect>();
                replacement.SceneObject.AddComponent<Image>();
                break;
        }

        host.Step();

        // Time stops exactly at the state's length, so no tolerance is needed.
        Assert.Equal(0.1f, animator.CurrentStateTime);
        Assert.Equal(0.25f, group.Alpha);
        Assert.Equal(0.5f, replacement.GetComponent<Image>()!.Alpha);
        // Only X is animated, so Y and Z remain 1.
        Assert.Equal(new Vector3(2f, 1f, 1f), replacement.LocalScale);
        Assert.Equal(30f, replacement.Transform.LocalEulerAngles.Z, 4);
    }

    private static (HeadlessHost Host, Animator Animator, CanvasGroup Group, UIRect Title, Image Label) BuildPanel()
    {
        var ui = new UIFixture();
        var panel = ui.AddRect("Panel", sizeDelta: new Vector2(600f, 400f)).SceneObject;
        // Kept inactive while it is put together, so the animator first becomes active with its
        // states loaded and its targets in place.
        panel.SetActive(false);
        var group = panel.AddComponent<CanvasGroup>();
        var title = ui.AddRect("Title", panel, sizeDelta: new Vector2(300f, 80f));
        var label = title.SceneObject.AddComponent<Image>();
        var animator = panel.AddComponent<Animator>();
        // The converter is needed because PanelJson names the animated properties as text, such as
        // "GroupAlpha", and not by number.
        FieldJson.Overwrite(PanelJson, animator, FieldJson.CreateOptions(new JsonStringEnumConverter()));
        panel.SetActive(true);
        return (ui.Host, animator, group, title, label);
    }
}
