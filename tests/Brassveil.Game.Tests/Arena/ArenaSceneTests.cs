/*
 * Plays the shipped Arena scene on a headless host, so that scene data, components, input and
 * physics are tested together instead of on a hand-built arena. Open loads the scene and hands
 * back the host and its Clock; the tests then advance time by stepping the host and read the
 * result from the scene's objects. Sixty steps make one second.
 */
using System.Numerics;
using Brassveil.Game.Arena;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Arena;

public sealed class ArenaSceneTests
{
    /// <summary>
    /// Scene data must be installed before the scene can be looked up, and one step is run before
    /// the Clock is handed out.
    /// </summary>
    private static (HeadlessHost Host, Clock Clock) Open()
    {
        var host = new HeadlessHost();
        SceneDataLoader.Install(host.World, GameInfo.AssetsFolder, typeof(GameInfo).Assembly);
        host.World.Scenes.LoadNow(host.World.SceneData!.Scene("Arena"));
        host.Step(1);
        return (host, host.World.FindOne<Clock>()!);
    }

    [Fact]
    public void TwelvePlatformsWithTheirOwnIdsTurnAndTakeBonusColours()
    {
        var (host, clock) = Open();
        Assert.Equal(Enumerable.Range(1, 12), clock.Platforms.Select(p => p.Id).Order());
        Assert.All(clock.Platforms, p => Assert.NotNull(p.meshRenderer));

        // At 10 degrees per second, 21 s turn the face by about 210 degrees. By then the bonus,
        // time and gravity colours stand, while the first trap has come and gone, so its colour is
        // not expected.
        host.StepSeconds(21f);

        Assert.True(clock.Rotation > 200f);
        var colours = clock.Platforms.Select(p => p.meshRenderer!.Material.color).ToHashSet();
        Assert.Contains(Clock.bonusColor[BounceType.Bonus], colours);
        Assert.Contains(Clock.bonusColor[BounceType.Time], colours);
        Assert.Contains(Clock.bonusColor[BounceType.InverseGravity], colours);
        Assert.Empty(host.LogRecorder.Errors);
    }

    [Fact]
    public void TheDebugButtonHitsPlatformsOneAfterAnother()
    {
        var (host, clock) = Open();
        var bounce = host.World.Scenes.ActiveScene!.Find("Audio/Bounce")!.GetComponent<AudioSource>()!;
        Assert.NotNull(bounce.Clip);

        // The button is held for one step and released for the next, and this single press must
        // start the sound exactly once.
        host.SetButton("Submit", true);
        host.Step();
        host.SetButton("Submit", false);
        host.Step();

        Assert.True(bounce.IsPlaying);
        Assert.Equal(1, bounce.PlayCount);
    }

    [Fact]
    public void ABallFallingOnAPlatformHitsItThroughPhysics()
    {
        var (host, clock) = Open();
        Assert.Equal(new Vector3(0f, -1f, 0f), PhysicsWorld.Of(host.World).Gravity);
        var noon = clock.Platforms.Single(p => p.Id == 12);
        var hits = new List<int>();
        noon.onBounce.AddListener(hits.Add);

        var ball = host.World.CreateObject("Ball");
        // The ball's lower edge starts 0.3 above the platform's centre. Under a gravity of 1 that
        // fall takes less than 0.8 s, leaving the platform's own turning aside, so 120 steps (2 s)
        // are ample.
        ball.Transform.Position = noon.Transform.Position + new Vector3(0f, 0.5f, 0f);
        ball.AddComponent<PhysicsBody>();
        ball.AddComponent<CircleCollider>().Radius = 0.2f;

        Assert.True(host.StepUntil(() => hits.Count > 0, 120));
        // The event passes the platform's id, and one landing must raise it once.
        Assert.Equal([12], hits);
    }

    [Fact]
    public void AHitPlatformPulsesItsMeshLargerAndBackWhileItsColliderKeepsItsSize()
    {
        var (host, clock) = Open();
        var platform = clock.Platforms[0];
        var mesh = platform.SceneObject.FindChild("Mesh")!.Transform;
        var collider = platform.GetComponent<BoxCollider>()!;
        var size = collider.Size;

        // The scale jumps to 1.25 at once, is partly back after 8 steps (0.13 s) and is exactly 1
        // a quarter of a second later. Only the Mesh child may change: scaling the platform itself
        // would enlarge its collider too.
        platform.Bounce();
        Assert.Equal(new Vector3(1.25f), mesh.LocalScale);
        host.Step(8);
        Assert.InRange(mesh.LocalScale.X, 1.05f, 1.2f);
        Assert.Equal(mesh.LocalScale.X, mesh.LocalScale.Y);
        host.StepSeconds(0.25f);
        Assert.Equal(Vector3.One, mesh.LocalScale);
        Assert.Equal(size, collider.Size);
        Assert.Equal(Vector3.One, platform.Transform.LocalScale);
    }
}
