/*
 * Plays the shipped game scene headlessly and checks its parts together: the ball's fall and score
 * label, the tutorial's hints and the place of its words. Each test opens a host of its own and
 * drives it with stepped time and, where needed, a simulated pointer or axis. The tutorial's run
 * is started with TutorialHints.Begin and followed through the labels under Canvas and the ball's
 * body.
 */
using Brassveil.Game.Arena;
using System.Numerics;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Ball;

public sealed class GameSceneTests
{
    private static HeadlessHost Open(int seed = 1) => GameScene.Open(seed);

    [Fact]
    public void TheBallFallsBouncesScoresAndTheLabelShowsIt()
    {
        var host = Open();
        var ball = host.World.FindOne<PlayerClock>()!;
        var label = host.World.Scenes.ActiveScene!.Find("Canvas/Score")!.GetComponent<Text>()!;
        int bounces = 0;
        ball.Bounced += _ => bounces++;

        host.StepSeconds(4f);

        // A single landing would not show that the ball is thrown back up, so at least two are
        // asked for.
        Assert.True(bounces >= 2, $"only {bounces} bounces in 4 s");
        Assert.True(ball.Score > 0);
        Assert.Equal(ball.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Content);
        Assert.Empty(host.LogRecorder.Errors);
    }

    [Fact]
    public void TheTutorialFreezesTheBallUntilTheLeftHalfIsHeld()
    {
        var host = Open();
        var hints = host.World.FindOne<TutorialHints>()!;
        var body = host.World.FindOne<PlayerClock>()!.GetComponent<PhysicsBody>()!;
        hints.Begin();
        Assert.True(host.World.Scenes.ActiveScene!.Find("Canvas/HoldLeft")!.ActiveSelf);

        // An x of 100 lies in the left half of the screen and 900 in the right. Each hint wants
        // its own side held, and 1.7 s is enough to complete one.
        host.Input.PressPointer(new Vector2(100f, 500f));
        host.StepSeconds(1.7f);
        Assert.True(host.World.Scenes.ActiveScene!.Find("Canvas/HoldRight")!.ActiveSelf);
        host.Input.ReleasePointer();
        host.Step();
        // Letting go between the hints leaves the body kinematic, so physics cannot carry the ball
        // away before the right side has been held.
        Assert.True(body.IsKinematic);

        host.Input.PressPointer(new Vector2(900f, 500f));
        host.StepSeconds(1.7f);
        Assert.False(hints.IsRunning);
        Assert.False(body.IsKinematic);
    }

    [Fact]
    public void OffThePhoneTheHintsNameTheKeysAndTheProgressKeepsOneFormat()
    {
        var host = Open();
        var scene = host.World.Scenes.ActiveScene!;

        // The labels are hidden until they are needed; shown, they read so.
        foreach (string hidden in new[] { "Canvas/HoldLeft", "Canvas/HoldRight" })
        {
            scene.Find(hidden)!.SetActive(true);
        }

        Assert.StartsWith("Hold A / \u2190", scene.Find("Canvas/HoldLeft")!.GetComponent<Text>()!.Content, StringComparison.Ordinal);
        Assert.StartsWith("Now hold D / \u2192", scene.Find("Canvas/HoldRight")!.GetComponent<Text>()!.Content, StringComparison.Ordinal);

        var hints = host.World.FindOne<TutorialHints>()!;
        var progress = scene.Find("Canvas/TutorialProgress")!.GetComponent<Text>()!;
        hints.Begin();
        Assert.Equal("0%", progress.Content);
        // An axis of -1 steers left with no pointer down, so the progress must grow from the keys
        // too.
        host.SetAxis("Horizontal", -1f);
        host.StepSeconds(0.3f);
        Assert.Matches("^[0-9]{1,3}%$", progress.Content);
        Assert.NotEqual("0%", progress.Content);
    }

    [Fact]
    public void TheTutorialsWordsStayClearOfThePlatformRing()
    {
        var host = Open();
        host.StepSeconds(1f); // the camera has eased to its size
        var scene = host.World.Scenes.ActiveScene!;
        var camera = Camera.Main(host.World)!;
        var clock = host.World.FindOne<Clock>()!;
        var centre = clock.Transform.Position;

        // However the face turns, its platforms sweep a ring; the words lie outside it.
        float outer = clock.Platforms.Max(p => Vector3.Distance(p.Transform.Position, centre) + (p.Transform.LossyScale.X / 2f));
        foreach (string label in new[] { "Canvas/HoldLeft", "Canvas/HoldRight", "Canvas/TutorialProgress" })
        {
            var screen = scene.Find(label)!.GetComponent<UIRect>()!.ScreenBounds;
            // An orthographic camera shows twice its size in height, and the width follows from
            // the screen's aspect ratio. In the conversion below, a pixel at the middle of the
            // screen gives 0.5 - 0.5 = 0 and so the camera's own position, while the right edge
            // lies half a width further on.
            float height = 2f * camera.OrthographicSize;
            float width = height * host.World.Platform.ScreenWidth / host.World.Platform.ScreenHeight;
            Vector2 World(Vector2 px) => new(
                camera.Transform.Position.X + ((px.X / host.World.Platform.ScreenWidth) - 0.5f) * width,
                camera.Transform.Position.Y + ((px.Y / host.World.Platform.ScreenHeight) - 0.5f) * height);
            var min = World(screen.Min);
            var max = World(screen.Max);
            // Clamping the clock's centre to the rectangle gives the rectangle's nearest point. If
            // the centre lay inside, the clamp would return it unchanged, and the distance of 0
            // would fail the check.
            var nearest = new Vector2(Math.Clamp(centre.X, min.X, max.X), Math.Clamp(centre.Y, min.Y, max.Y));
            float distance = Vector2.Distance(nearest, new Vector2(centre.X, centre.Y));
            Assert.True(distance > outer, $"{label} comes within {distance:0.00} of the clock's centre; the platforms reach {outer:0.00}");
        }
    }
}
