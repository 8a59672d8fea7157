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
        float expected = r > MathF.PI ? r - (2f * MathF.PI) : r <= -MathF.PI ? r + (2f * MathF.PI) : r;

        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(PoseMath.Wrap(radians)));
    }
}
