/*
 * Checks that Euler angles in degrees, quaternions and parent-child transforms agree with one
 * another. Angles are set on a transform or passed through Euler, read back, and compared by one
 * of three helpers. AssertAngles compares the numbers modulo a full turn, while AssertSameRotation
 * compares only the resulting rotation, which is needed where several angle triples describe the
 * same one.
 */
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Core;

public sealed class TransformEulerTests
{
    [Fact]
    public void SettingOneAngleKeepsTheOthers()
    {
        var t = new HeadlessHost().World.CreateObject("T").Transform;
        t.LocalEulerAngles = new Vector3(0, 45, 0);

        // Vector3 is a struct, so e is a copy and must be assigned back; this works only if the
        // read returns the 45 unchanged.
        var e = t.LocalEulerAngles;
        e.X = 30;
        t.LocalEulerAngles = e;

        AssertAngles(new Vector3(30, 45, 0), t.LocalEulerAngles);
        // The same angles come back out of the quaternion alone, not only from the remembered ones.
        AssertAngles(new Vector3(30, 45, 0), Euler.FromQuaternion(t.LocalRotation));
    }

    [Fact]
    public void GimbalLockedAnglesReadBackAsSet()
    {
        var t = new HeadlessHost().World.CreateObject("T").Transform;
        t.LocalEulerAngles = new Vector3(90, 90, 90);

        AssertAngles(new Vector3(90, 90, 90), t.LocalEulerAngles);
        // At a pitch of 90 the y and z turns share an axis, so the quaternion alone can't tell
        // them apart. Only the rotation is compared here.
        AssertSameRotation(Euler.ToQuaternion(new Vector3(90, 90, 90)), Euler.ToQuaternion(Euler.FromQuaternion(t.LocalRotation)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-30, 200, 10)]
    [InlineData(89, 10, 20)]
    [InlineData(-90, 40, 70)]
    [InlineData(90, -120, 15)]
    [InlineData(271, 359, 181)]
    public void EulerDegreesRoundTripThroughQuaternions(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        var back = Euler.FromQuaternion(q);

        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
        AssertSameRotation(q, Euler.ToQuaternion(back));
        // Skips the rows at 90 and -90, and also 89, whose difference is exactly 1. The row at 271
        // is checked: its cosine is slightly positive, so its angles are expected as given.
        if (MathF.Abs(MathF.Abs(x) - 90f) > 1f)
        {
            // Away from gimbal lock the angles themselves come back (pitch read in [-90, 90]).
            var expected = MathF.Cos(x * MathF.PI / 180f) >= 0 ? new Vector3(x, y, z) : new Vector3(180 - x, y + 180, z + 180);
            AssertAngles(Euler.Normalize(expected), back);
        }
    }

    [Fact]
    public void AnglesApplyAboutZThenXThenY()
    {
        // z first: x axis to y; then x: y to z; then y: z to x. A point on x ends on x again.
        var q = Euler.ToQuaternion(new Vector3(90, 90, 90));
        AssertVector(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, q));
        // A positive angle about z turns counter-clockwise as seen looking down +z.
        AssertVector(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(new Vector3(0, 0, 90))));
    }

    [Fact]
    public void ChildWorldValuesFollowTheParent()
    {
        var world = new HeadlessHost().World;
        var parent = world.CreateObject("P");
        var child = world.CreateObject("C", parent);
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 30);

        // The child's (1, 0, 0) is doubled to (2, 0, 0), turned by 90 degrees to (0, 2, 0), then
        // moved by 10 along x.
        AssertVector(new Vector3(10, 2, 0), child.Transform.Position);
        AssertAngles(new Vector3(0, 0, 120), child.Transform.EulerAngles);

        child.Transform.Position = new Vector3(10, 4, 0);
        // The same steps undone: the offset (0, 4, 0) turns back to (4, 0, 0) and is halved.
        AssertVector(new Vector3(2, 0, 0), child.Transform.LocalPosition);

        // Detaching keeps the world pose, so the local angle becomes 30 + 90 = 120.
        child.Transform.SetParent(null);
        AssertVector(new Vector3(10, 4, 0), child.Transform.Position);
        AssertAngles(new Vector3(0, 0, 120), child.Transform.LocalEulerAngles);
    }

    private static void AssertAngles(Vector3 expected, Vector3 actual)
    {
        Assert.True(Close(expected.X, actual.X) && Close(expected.Y, actual.Y) && Close(expected.Z, actual.Z), $"expected {expected}, read {actual}");

        static bool Close(float a, float b)
        {
            float d = MathF.Abs(Euler.Wrap(a) - Euler.Wrap(b));
            // Takes the shorter way round the circle: 359.995 and 0 differ by 0.005, not 359.995.
            return MathF.Min(d, 360f - d) < 0.01f;
        }
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit
    /// allows about half a degree.
    /// </summary>
    private static void AssertSameRotation(Quaternion a, Quaternion b) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))) > 0.99999f, $"{a} and {b} differ");

    private static void AssertVector(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
