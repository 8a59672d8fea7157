/*
 * Lets a ball fall on to a bonus platform under the real physics and checks the order in which the
 * two handle the contact, an order that BallRig.Hit only imitates.
 */
using System.Numerics;
using Brassveil.Game.Arena;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Ball;

public sealed class ContactOrderTests
{
    [Fact]
    public void TheBallReadsABonusBeforeThePlatformResetsIt()
    {
        var arena = new TestArena();
        var platform = arena.Platforms[0];
        platform.Transform.Position = new Vector3(0f, -1f, 0f);
        var body = platform.SceneObject.AddComponent<PhysicsBody>();
        // A kinematic body is not moved by gravity, so the platform stays put under the falling
        // ball.
        body.BodyType = BodyType.Kinematic;
        platform.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.1f, 1f);
        var rig = new BallRig(arena, new Vector3(0f, 0f, 0f));
        rig.Ball.SceneObject.GetComponent<CircleCollider>()!.Radius = 0.1f;
        arena.Host.Step();
        platform.Bonus(BounceType.Bonus);

        Assert.True(arena.Host.StepUntil(() => rig.Ball.Score > 0, 600), "the ball never landed");
        // A plain hit scores 1, so that result would mean the platform had reset before the ball
        // read it.
        Assert.Equal(5, rig.Ball.Score);
        Assert.Equal(BounceType.Undefined, platform.platformType);
    }
}
