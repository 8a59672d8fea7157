/*
 * Checks PoseMath.Wrap and PoseMath.LibraryRotation against a reference worked out beside them: a
 * plain float remainder for the first, the physics library's Complex.FromAngle for the second.
 * Both theories draw on the Angles table, and a seeded random run feeds further angles through
 * AssertSameRotation. Results are compared as raw bits, so a rounding difference in the last place
 * fails.
 */
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Physics;

public sealed class PoseMathTests
{
    public static TheoryData<float> Angles => new()
    {
        0f, -0f, MathF.PI, -MathF.PI, 3.1415929f, -3.1415929f, 2f * MathF.PI, -2f * MathF.PI,
        6.2831850f, -6.2831850f, 6.2831860f, 7f * MathF.PI, -7f * MathF.PI, 1e9f, -1e9f,
        float.Epsilon, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    /// <summary>Angles every step brings skip the remainder: the result must still be the remainder's to the bit.</summary>
    [Theory]
    [MemberData(nameof(Angles))]
    public void WrapGivesWhatTheRemainderGives(float radians)
    {
        float r = radians % (2f * MathF.PI);
        // Folds the remainder into (-π, π]: 4 becomes about -2.283, and -π itself becomes π. NaN
        // fails both comparisons and stays NaN, as do the infinities, whose remainder is NaN.
        float expected = r > MathF.PI ? r - (2f * MathF.PI) : r <= -MathF.PI ? r + (2f * MathF.PI) : r;

        // Bits tell -0 from 0, which float equality does not.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(PoseMath.Wrap(radians)));
    }

    [Theory]
    [MemberData(nameof(Angles))]
    public void TheRotationOfAnAngleIsTheLibrarysToTheBit(float radians) => AssertSameRotation(radians);

    /// <summary>The angles bodies turn through in play (they are not wrapped, so they grow), and any float at all.</summary>
    [Fact]
    public void TheRotationOfAnyAngleIsTheLibrarysToTheBit()
    {
        var random = new Random(7);
        for (int i = 0; i < 200_000; i++)
        {
            AssertSameRotation((float)((random.NextDouble() * 2000.0) - 1000.0));
            // Random bit patterns with either sign reach huge, subnormal and NaN floats that the
            // range above misses.
            AssertSameRotation(BitConverter.Int32BitsToSingle(random.Next() * (random.Next(2) == 0 ? 1 : -1)));
        }
    }

    private static void AssertSameRotation(float radians)
    {
        var expected = nkast.Aether.Physics2D.Common.Complex.FromAngle(radians);
        var actual = PoseMath.LibraryRotation(radians);
        Assert.True(
            BitConverter.SingleToInt32Bits(expected.R) == BitConverter.SingleToInt32Bits(actual.R)
            && BitConverter.SingleToInt32Bits(expected.i) == BitConverter.SingleToInt32Bits(actual.i),
            $"angle {radians:R} ({BitConverter.SingleToInt32Bits(radians):X8}): library ({expected.R:R}, {expected.i:R}), here ({actual.R:R}, {actual.i:R})");
    }
}
