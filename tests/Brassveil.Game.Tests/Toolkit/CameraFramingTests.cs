/*
 * Checks how the camera's orthographic size is fitted to the screen and zoomed, and how one object
 * follows another's position and rotation. The zoom tests step a known number of frames at 60 a
 * second and compare the size just before the delay ends and again during or after the easing. The
 * follow tests share FollowScene, which reads the component's settings from JSON so that a test
 * names only the axes it follows.
 */
using System.Numerics;
using Brassveil.Game.Toolkit;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Toolkit;

public sealed class CameraFramingTests
{
    /// <summary>
    /// The expected sizes equal height / width + 0.5: 1920 / 1080 + 0.5 = 2.27778, and for the wide
    /// screen 1080 / 1920 + 0.5 = 1.0625.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 2.27778f)]
    [InlineData(1440, 2960, 2.55556f)]
    [InlineData(1920, 1080, 1.0625f)]
    public void FirstFrameFitsTheSizeToTheScreenShape(int width, int height, float expected)
    {
        var host = new HeadlessHost(platform: new PlatformInfo { ScreenWidth = width, ScreenHeight = height });
        var o = host.World.CreateObject("Camera");
        var camera = o.AddComponent<Camera>();
        o.AddComponent<CameraAspectRatio>();
        host.Step();
        Assert.Equal(expected, camera.OrthographicSize, 4);
    }

    [Fact]
    public void ZoomWaitsOneSecondThenEasesTowardTheTargetWithoutReachingIt()
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("Camera");
        var camera = o.AddComponent<Camera>();
        var framing = o.AddComponent<CameraAspectRatio>();
        host.Step();
        camera.OrthographicSize = 3f;

        framing.Zoom(1f);
        // Stops one frame short of the one-second delay, when the size must still be untouched.
        host.Step(59);
        Assert.Equal(3f, camera.OrthographicSize);
        host.Step(31); // 1.5 s after the call
        // Half a second into the easing from 3 to 2, the part still to go is 1 - sin(45°) =
        // 0.2929, so the size is 2.2929.
        Assert.Equal(2.2929f, camera.OrthographicSize, 2);
        host.Step(60);
        Assert.InRange(camera.OrthographicSize, 2.0f, 2.01f);
        Assert.NotEqual(2f, camera.OrthographicSize);
    }

    [Fact]
    public void DezoomWaitsHalfASecondAndWidens()
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("Camera");
        var camera = o.AddComponent<Camera>();
        var framing = o.AddComponent<CameraAspectRatio>();
        host.Step();
        camera.OrthographicSize = 2f;

        // The amount is subtracted from the size, so -1 widens it from 2 to a target of 3. The
        // delay of half a second is 30 frames, and 29 of them must change nothing.
        framing.Dezoom(-1f);
        host.Step(29);
        Assert.Equal(2f, camera.OrthographicSize);
        host.Step(60);
        Assert.InRange(camera.OrthographicSize, 2.99f, 3f);
    }

    private static (HeadlessHost Host, SceneObject Follower, SceneObject Target) FollowScene(string settings)
    {
        var host = new HeadlessHost();
        var target = host.World.CreateObject("Target");
        var follower = host.World.CreateObject("Follower");
        var follow = new FollowTransform();
        // The settings are filled in before the component is attached, so they are in place for
        // its first frame. The target is set by hand because it refers to a live transform.
        FieldJson.Overwrite(settings, follow);
        follow.Target = target.Transform;
        follower.AddComponent(follow);
        return (host, follower, target);
    }

    [Fact]
    public void FollowClosesSpeedTimesFrameTimeOfTheGapOnFollowedAxesOnly()
    {
        var (host, follower, target) = FollowScene("""{"speed":5,"posY":true,"offsetPosition":{"X":0,"Y":1,"Z":0}}""");
        follower.Transform.Position = new Vector3(2f, 0f, 3f);
        target.Transform.Position = new Vector3(10f, 5f, 7f);
        host.Step(); // first frame looks up the transform and follows once
        var p = follower.Transform.Position;
        Assert.Equal(2f, p.X);
        Assert.Equal(3f, p.Z);
        // The gap on y is 5 + 1 (offset) - 0 = 6, and speed 5 over 1/60 s closes 5/60 of it, so y
        // becomes 0.5. X and z are not followed and keep their values.
        Assert.Equal(6f * 5f / 60f, p.Y, 4);
    }

    [Fact]
    public void FollowingOnlyWKeepsTheObjectsOwnXYZComponents()
    {
        // Speed 1000 over 1/60 s is more than the whole gap, so one frame lands on the goal. The
        // mix (0, 0, 0.7071, 1) normalizes to z = 0.5774 and w = 0.8165.
        var (host, follower, target) = FollowScene("""{"speed":1000,"rotW":true}""");
        follower.Transform.Rotation = Euler.ToQuaternion(new Vector3(0, 0, 90));
        target.Transform.Rotation = Quaternion.Identity;
        host.Step();
        var own = Euler.ToQuaternion(new Vector3(0, 0, 90));
        var expected = Quaternion.Normalize(new Quaternion(own.X, own.Y, own.Z, 1f));
        Assert.Equal(expected.Z, follower.Transform.Rotation.Z, 4);
        Assert.Equal(expected.W, follower.Transform.Rotation.W, 4);
    }

    [Fact]
    public void AMixThatCancelsToZeroKeepsTheRotationAndFollowingGoesOn()
    {
        // The follower turned 180 degrees about z is (0, 0, 1, 0); taking only the target's z of
        // the identity leaves (0, 0, 0, 0), which has no direction.
        var (host, follower, target) = FollowScene("""{"speed":1000,"rotZ":true}""");
        follower.Transform.Rotation = new Quaternion(0f, 0f, 1f, 0f);
        target.Transform.Rotation = Quaternion.Identity;
        host.Step();
        Assert.Equal(new Quaternion(0f, 0f, 1f, 0f), follower.Transform.Rotation);

        // A zero quaternion normalized would be NaN and would spoil later frames too. Now the mix
        // is (0, 0, 0.7071, 0), which normalizes to z = 1.
        target.Transform.Rotation = Euler.ToQuaternion(new Vector3(0, 0, 90));
        host.Step();
        Assert.False(float.IsNaN(follower.Transform.Rotation.Z));
        Assert.Equal(Quaternion.Normalize(new Quaternion(0f, 0f, target.Transform.Rotation.Z, 0f)).Z, follower.Transform.Rotation.Z, 4);
    }
}
