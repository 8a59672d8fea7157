using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Support;

/// <summary>Checks a way from one scene to the next that should go behind the scene's loading view at "Canvas/Loading".</summary>
internal static class LoadingWay
{
    /// <summary>
    /// Presses, then steps until another scene is active: it must be <paramref name="next"/>, and it
    /// must come in only once the loading view has been fully shown, not before
    /// <paramref name="fadeFrames"/> frames, with the bar filling to full. Returns the fill seen each frame.
    /// </summary>
    public static List<float> Take(HeadlessHost host, Action press, string next, int fadeFrames)
    {
        var scene = host.World.Scenes.ActiveScene!;
        var loading = scene.Find("Canvas/Loading") ?? throw new InvalidOperationException($"{scene.Name} has no Canvas/Loading");
        var fill = scene.Find("Canvas/Loading/Bar/Fill")!.Transform;
        var fills = new List<float>();
        press();

        int frames = 0;
        bool shown = false;
        while (host.World.Scenes.ActiveScene == scene && frames++ < 600)
        {
            fills.Add(fill.LocalScale.X);
            bool full = loading.ActiveSelf && loading.GetComponent<CanvasGroup>()!.Alpha >= 1f;
            Assert.True(frames >= fadeFrames || !full, $"the loading view was fully shown after {frames} frames, before its fade could end");
            shown |= full;
            host.Step();
        }

        Assert.Equal(next, host.World.Scenes.ActiveSceneName);
        Assert.True(frames >= fadeFrames && shown, $"the {next} scene came in after {frames} frames, before the loading view had faded in");
        Assert.Equal(fills.Order(), fills);
        Assert.Equal(1f, fills[^1]);
        return fills;
    }
}
