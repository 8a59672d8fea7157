/*
 * Checks which objects count as bodies in the simulation as they are deactivated, reactivated,
 * disabled or destroyed, and that bad body settings do not stop play. A ball falls under a gentle
 * gravity of 1 in a PhysicsScene, and where it comes to rest shows which colliders are present.
 * BodyCount gives the second view, and it includes bare scenery as well as objects with a
 * PhysicsBody.
 */
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Physics;

public sealed class BodyLifecycleTests
{
    [Fact]
    public void DeactivatedObjectsLeaveTheSimulationAndComeBackWhenActivated()
    {
        var scene = new PhysicsScene(new Vector3(0f, -1f, 0f));
        var floor = scene.Platform(new Vector3(0f, -1f, 0f), new Vector3(4f, 0.1f, 1f), name: "Floor");
        var shelf = scene.Platform(Vector3.Zero, new Vector3(1f, 0.1f, 1f), BodyType.Static, name: "Shelf");
        var ball = scene.Ball(new Vector3(0f, 0.2f, 0f));
        scene.StepSeconds(1f);
        Assert.Equal(3, scene.Physics.BodyCount);

        shelf.SetActive(false);
        Assert.Equal(2, scene.Physics.BodyCount);
        scene.StepSeconds(2f);
        // With the shelf gone the ball lands on the floor, whose top is at -0.95; the radius of
        // 0.1 puts its centre at -0.85.
        Assert.Equal(-0.85f, ball.Transform.Position.Y, 0.01f);

        // Back on, the shelf stands where its transform is, now above the ball.
        shelf.SetActive(true);
        ball.Transform.Position = new Vector3(0f, 0.4f, 0f);
        scene.StepSeconds(1.5f);
        Assert.Equal(0.15f, ball.Transform.Position.Y, 0.01f);

        scene.World.Destroy(ball.SceneObject);
        scene.World.Destroy(floor);
        scene.Host.Step();
        // Only the shelf is left; the count is read after a frame has run since the two Destroy
        // calls.
        Assert.Equal(1, scene.Physics.BodyCount);
    }

    [Fact]
    public void DisablingTheBodyComponentLeavesItsCollidersAsScenery()
    {
        var scene = new PhysicsScene(new Vector3(0f, -1f, 0f));
        var ball = scene.Ball(Vector3.Zero);
        scene.StepSeconds(0.5f);
        var stopped = ball.Transform.Position;

        ball.Enabled = false;
        scene.StepSeconds(0.5f);

        Assert.Equal(stopped, ball.Transform.Position);
        // The collider still counts as one body, though nothing moves it now.
        Assert.Equal(1, scene.Physics.BodyCount);
    }

    [Theory]
    [InlineData(0f, 0.1f, "mass 0")]
    [InlineData(-2f, 0.1f, "mass -2")]
    [InlineData(1f, 0f, "radius must be positive")]
    public void BadSettingsAreLoggedAndTheGameGoesOn(float mass, float radius, string expected)
    {
        var scene = new PhysicsScene(new Vector3(0f, -1f, 0f));
        var ball = scene.Ball(Vector3.Zero, radius: radius, mass: mass);

        scene.StepSeconds(1f);

        Assert.Contains(scene.Host.LogLines, l => l.Message.Contains(expected, StringComparison.Ordinal));
        // Falling for 1 s under gravity 1 gives -1, so the ball still moves as a normal body
        // despite the rejected setting.
        Assert.Equal(-1f, ball.Velocity.Y, 0.05f);
    }
}
