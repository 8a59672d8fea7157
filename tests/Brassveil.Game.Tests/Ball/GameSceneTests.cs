using Brassveil.Game.Arena;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Ball;

public sealed class GameSceneTests
{
    private static HeadlessHost Open(int seed = 1)
    {
        var host = new HeadlessHost(seed, GameInfo.DataFolder);
        SceneDataLoader.Install(host.World, GameInfo.AssetsFolder, typeof(GameInfo).Assembly);
        host.World.Scenes.LoadNow(host.World.SceneData!.Scene("Game"));
        host.Step();
        return host;
    }

    [Fact]
    public void TheBallFallsBouncesScoresAndTheLabelShowsIt()
    {
        var host = Open();
        var ball = host.World.FindOne<PlayerClock>()!;
        var label = host.World.Scenes.ActiveScene!.Find("Canvas/Score")!.GetComponent<Text>()!;
        int bounces = 0;
        ball.Bounced += _ => bounces++;

        host.StepSeconds(4f);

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

        host.Input.PressPointer(new System.Numerics.Vector2(100f, 500f));
        host.StepSeconds(1.7f);
        Assert.True(host.World.Scenes.ActiveScene!.Find("Canvas/HoldRight")!.ActiveSelf);
        host.Input.ReleasePointer();
        host.Step();
        Assert.True(body.IsKinematic);

        host.Input.PressPointer(new System.Numerics.Vector2(900f, 500f));
        host.StepSeconds(1.7f);
        Assert.False(hints.IsRunning);
        Assert.False(body.IsKinematic);
    }
}
