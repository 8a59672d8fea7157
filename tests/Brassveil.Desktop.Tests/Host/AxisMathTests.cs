namespace Brassveil.Desktop.Tests;

public sealed class AxisMathTests
{
    [Theory]
    [InlineData(false, false, 0f, 0f)]
    [InlineData(true, false, 0f, -1f)]
    [InlineData(false, true, 0f, 1f)]
    [InlineData(true, true, 0f, 0f)] // both keys cancel
    [InlineData(false, false, 0.15f, 0f)] // inside the dead zone
    [InlineData(false, false, 0.6f, 0.5f)] // rescaled past the dead zone
    [InlineData(false, false, -1f, -1f)]
    [InlineData(false, true, -0.6f, 1f)] // a held key beats a half-pushed stick
    public void HorizontalCombinesKeysAndStick(bool left, bool right, float stick, float expected) =>
        Assert.Equal(expected, AxisMath.Combine(left, right, stick), 4);
}
