/*
 * Measures in frames how long a popup stays up, and which display requests it takes. Build makes a
 * popup with an animator of known state lengths, and FramesShown steps the host until the popup
 * reports that it is down. The expected counts follow from those lengths at 60 frames a second, so
 * a change to the states in Build changes them too.
 */
using Brassveil.Game.Screens;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Screens;

public sealed class PopupTests
{
    // Show state 0.5 s, hide state 0.25 s: a message with duration 1 is up for 1.5 s, then leaves for 0.25 s.
    private static (ScreenRig Rig, Popup Popup, Text? Label) Build(float duration = 1f, bool withText = true)
    {
        var rig = new ScreenRig();
        var o = rig.World.CreateObject("Popup", rig.Canvas);
        // The object stays off until the animator's states and the duration are set, so the popup
        // starts with them in place.
        o.SetActive(false);
        Text? label = null;
        if (withText)
        {
            label = rig.World.CreateObject("Label", o).AddComponent<Text>();
        }

        o.AddComponent<Animator>().SetStateMachine(
            [new AnimatorState("Hidden", 1f), new AnimatorState("Display", 0.5f), new AnimatorState("Hide", 0.25f)],
            [new AnimatorTransition("Hidden", "Display", "Display"), new AnimatorTransition("Display", "Hide", "Hide"), new AnimatorTransition("Hide", "Hidden")],
            "Hidden");
        var popup = o.AddComponent<Popup>();
        Fields.Set(popup, "duration", duration);
        o.SetActive(true);
        rig.Host.Step();
        return (rig, popup, label);
    }

    /// <summary>
    /// Counts from the current frame, so call it straight after Display to get the whole cycle. It
    /// gives up after 600 frames.
    /// </summary>
    private static int FramesShown(ScreenRig rig, Popup popup)
    {
        int start = rig.Frame;
        rig.Host.StepUntil(() => !popup.PopupShown, 600);
        return rig.Frame - start;
    }

    [Theory]
    [InlineData(1f, 105)]
    [InlineData(0f, 45)]
    public void MessageStaysForTheShowStatePlusTheDurationThenForTheHideState(float duration, int frames)
    {
        // With duration 1 the cycle is 0.5 + 1 + 0.25 = 1.75 s, or 105 frames; with 0 it is 0.75
        // s, or 45 frames.
        var (rig, popup, label) = Build(duration);
        popup.Display();
        Assert.Equal("Your message here...", label!.Content);
        Assert.True(popup.PopupShown);
        Assert.Equal(frames, FramesShown(rig, popup));
    }

    [Fact]
    public void RequestWhileUpIsDroppedAndTheNextAfterTheCycleIsTaken()
    {
        var (rig, popup, label) = Build();
        popup.Display("");
        Assert.Equal("", label!.Content);
        rig.Host.Step(30);
        popup.Display("Not connected");
        Assert.Equal("", label.Content);
        // 105 frames less the 30 already stepped: the dropped request neither changed the text nor
        // made the message stay longer.
        Assert.Equal(75, FramesShown(rig, popup));

        popup.Display("Not connected");
        Assert.Equal("Not connected", label.Content);
        Assert.True(popup.PopupShown);
    }

    [Fact]
    public void PopupWithoutTextLogsEachDisplayAndKeepsItsTiming()
    {
        var (rig, popup, _) = Build(withText: false);
        popup.Display("hello");
        Assert.Equal(105, FramesShown(rig, popup));
        popup.Display("again");
        var errors = rig.Host.LogRecorder.Errors.ToList();
        Assert.Equal(2, errors.Count(e => e.Message == "There is no text in children to display popup message" && e.Context == popup.SceneObject));
    }

    [Fact]
    public void PopupSwitchedOffMidMessageTakesTheNextRequest()
    {
        var (rig, popup, label) = Build();
        popup.Display("first");
        rig.Host.Step(10);
        popup.SceneObject.SetActive(false);
        rig.Host.Step();
        popup.SceneObject.SetActive(true);

        popup.Display("second");
        Assert.Equal("second", label!.Content);
        // A full 105 frames, so nothing of the 10 frames spent on the first message carries over.
        Assert.Equal(105, FramesShown(rig, popup));
    }
}
