using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Physics;

/// <summary>A platform that turns quiet in play is stepped by the runtime from then on without allocating; here it turns so when the runtime is let step quiet bodies.</summary>
public sealed class QuietStepAllocationTests
{
    [Fact]
    public void APlatformsFirstQuietStepsAllocateNothing()
    {
        var scene = new PhysicsScene(new Vector3(0f, -1f, 0f));
        scene.Physics.StepsQuietBodies = false;
        scene.Platform(new Vector3(1f, 0f, 0f), new Vector3(0.4f, 0.07f, 1f), BodyType.Kinematic);
        for (int frame = 0; frame < 10; frame++)
        {
            scene.Host.Step();
        }

        scene.Physics.StepsQuietBodies = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 10; frame++)
        {
            scene.Host.Step();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(scene.Physics.BodiesSteppedHere > 0, "the platform was not stepped by the runtime");
        Assert.Equal(0, allocated);
    }
}
