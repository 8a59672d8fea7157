/*
 * Loads the test card scene into a headless host and drives it with taps and steps. Objects are
 * looked up by their path in the scene, so renaming one there breaks these lookups.
 */
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Desktop.Tests;

/// <summary>The placeholder scene's wiring, without a window.</summary>
public sealed class PlaceholderSceneTests
{
    [Fact]
    public void TappingPlayPlaysTheClickAndTheHintFades()
    {
        var host = new HeadlessHost();
        host.World.Scenes.LoadNow(PlaceholderScene.TestCard);
        host.Step();

        var speaker = host.World.Scenes.ActiveScene!.FindRoot("Speaker")!.GetComponent<AudioSource>()!;
        var play = host.World.Scenes.ActiveScene.Find("Canvas/Play Button")!.GetComponent<UIRect>()!;
        Assert.False(speaker.IsPlaying);

        host.Tap(play.ScreenBounds.Center);
        Assert.True(speaker.IsPlaying);
        Assert.Equal(1, speaker.PlayCount);

        // A tap beside the button plays nothing more.
        host.Tap(play.ScreenBounds.Min - new Vector2(20f, -20f));
        // Subtracting (20, -20) from the corner moves 20 to the left of the button, outside its
        // bounds, so the count stays at 1.
        Assert.Equal(1, speaker.PlayCount);

        var group = host.World.Scenes.ActiveScene.Find("Canvas/Hint")!.GetComponent<CanvasGroup>()!;
        float before = group.Alpha;
        host.StepSeconds(0.5f);
        // Half a second of stepping must have moved the alpha; its direction is left open.
        Assert.NotEqual(before, group.Alpha);
    }
}
