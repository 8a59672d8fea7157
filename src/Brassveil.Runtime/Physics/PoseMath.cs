using System.Numerics;
using LibraryRotor = nkast.Aether.Physics2D.Common.Complex;

namespace Brassveil.Runtime;

/// <summary>Planar angles of 3D rotations: the body sees only the turn about z.</summary>
internal static class PoseMath
{
    /// <summary>The angle about z of a rotation's twist (the rest, a tilt about x or y, is ignored), in (−π, π].</summary>
    public static float TwistRadians(Quaternion q) => Wrap(2f * MathF.Atan2(q.Z, q.W));

    /// <summary>An angle brought into (−π, π].</summary>
    public static float Wrap(float radians)
    {
        // The remainder of a smaller magnitude is the number itself, so the library call is skipped
        // for the angles every step brings (NaN and infinities still take it).
        if (!(MathF.Abs(radians) < 2f * MathF.PI))
        {
            radians %= 2f * MathF.PI;
        }

        if (radians > MathF.PI)
        {
            radians -= 2f * MathF.PI;
        }
        else if (radians <= -MathF.PI)
        {
            radians += 2f * MathF.PI;
        }

        return radians;
    }

    /// <summary>
    /// The physics library's rotation for an angle, to the bit: its own conversion works out the
    /// cosine and then the sine; worked out together they are the same numbers, in about two thirds
    /// of the time.
    /// </summary>
    public static LibraryRotor LibraryRotation(float radians)
    {
        if (radians == 0f)
        {
            return LibraryRotor.One;
        }

        var (sin, cos) = Math.SinCos(radians);
        return new LibraryRotor((float)cos, (float)sin);
    }

    /// <summary>
    /// <paramref name="q"/> with its twist about z replaced by <paramref name="radians"/>. The turn
    /// about z is applied first (Euler order z, x, y), so any tilt is kept by turning on the right.
    /// </summary>
    public static Quaternion WithTwist(Quaternion q, float radians) =>
        Quaternion.Normalize(q * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians - TwistRadians(q)));
}
