/*
 * Measures managed allocations on the current thread around UI work that runs every frame. One
 * test animates a small panel and reads what a renderer would need from each graphic; the other
 * sets a label from character spans. Both warm up before taking the first byte count, since
 * first-time work may allocate, and both demand exactly zero afterwards.
 */
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.UI;

public sealed class UIAllocationTests
{
    [Fact]
    public void SteadyUIFramesAllocateNothing()
    {
        var ui = new UIFixture(540, 960);
        var panel = ui.AddRect("Panel", sizeDelta: new Vector2(600f, 400f));
        panel.SceneObject.AddComponent<CanvasGroup>();
        ui.AddImage("Button", panel.SceneObject).SceneObject.AddComponent<Button>();
        var label = ui.AddRect("Label", panel.SceneObject).SceneObject.AddComponent<Text>();
        label.SetText("12-<color=#FF6363>9</color>");
        var animator = panel.SceneObject.AddComponent<Animator>();
        // The looping scale and group alpha tracks keep changing the panel, so the measured frames
        // include layout and colour updates and not just an idle tree.
        animator.SetStateMachine(
            [new AnimatorState("Breathe", 1f, new AnimatorTrack(".", AnimatedProperty.Scale, new AnimatorKey(0f, 1f), new AnimatorKey(0.5f, 1.1f), new AnimatorKey(1f, 1f)), new AnimatorTrack(".", AnimatedProperty.GroupAlpha, new AnimatorKey(0f, 0.5f), new AnimatorKey(1f, 1f))) { loop = true }],
            []);
        var system = UISystem.EnsureInstalled(ui.World);
        var drawList = new List<Graphic>();

        void Frame()
        {
            ui.Host.Step();
            system.CollectGraphics(ui.World, drawList);
            foreach (var g in drawList)
            {
                // Reading these values is part of the test, as work done only on demand would
                // otherwise go unmeasured.
                _ = g.Rect!.ScreenBounds;
                _ = g.DrawColor;
                if (g is Text t)
                {
                    _ = t.Runs.Count;
                }
            }
        }

        for (int i = 0; i < 10; i++)
        {
            Frame();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ALabelSetFromCharactersKeepsThemUntilReadAndReadsAsSet()
    {
        var ui = new UIFixture(540, 960);
        var label = ui.AddRect("Label").SceneObject.AddComponent<Text>();
        label.SetText("old");
        Span<char> digits = stackalloc char[8];
        // Four characters are more than the loop's longest number, "99", so room for them is made
        // before counting starts.
        label.SetText("0000".AsSpan());

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            i.TryFormat(digits, out int n);
            label.SetText(digits[..n]);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Content is read only after the count, because turning the characters into a string
        // allocates.
        Assert.Equal("99", label.Content);
        Assert.Equal("99", Assert.Single(label.Runs).Text);
        label.SetText("<color=#FF0000>a</color>".AsSpan());
        Assert.Equal("a", label.PlainText);
        label.SetText("plain");
        Assert.Equal("plain", label.Content);
    }
}
