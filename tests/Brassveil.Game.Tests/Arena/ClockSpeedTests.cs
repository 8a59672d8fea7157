/*
 * Checks how fast the clock face turns and how Clock.clockTime, the speed factor, follows running
 * time, a slow-time hit and a stop. The factor is static, so arenas share it, and each test steps
 * its own arena before reading it. Simulated time advances at sixty steps per second.
 */
using Brassveil.Game.Arena;
using Brassveil.Game.Tests.Support;

namespace Brassveil.Game.Tests.Arena;

public sealed class ClockSpeedTests
{
    [Fact]
    public void FaceTurnsAtTenDegreesPerSecondBeforeTheClockStarts()
    {
        var arena = new TestArena();
        arena.Host.Step(1);
        float first = arena.Clock.Rotation;

        arena.Host.Step(60);

        Assert.Equal(10f, arena.Clock.Rotation - first, 2);
        Assert.Equal(arena.Clock.Rotation, arena.Clock.Transform.EulerAngles.Z, 2);
        Assert.Equal(1f, Clock.clockTime);
    }

    /// <summary>
    /// The factor is the running time divided by about 33.3 s, held between 1 and 10: 20 s gives
    /// 0.6, raised to 1; 200 s gives 6; 400 s gives 12, cut to 10.
    /// </summary>
    [Theory]
    [InlineData(20f, 1f)]
    [InlineData(33.3f, 1f)]
    [InlineData(66.7f, 2f)]
    [InlineData(200f, 6f)]
    [InlineData(333.3f, 10f)]
    [InlineData(400f, 10f)]
    public void SpeedFactorGrowsFromAThirdOfAMinuteAndStopsAtTen(float seconds, float factor)
    {
        var arena = new TestArena(platforms: 3);
        arena.Host.Step(1);
        arena.Clock.StartClock();

        arena.Host.StepSeconds(seconds);

        Assert.Equal(factor, Clock.clockTime, 1);
    }

    [Fact]
    public void SlowTimeMultipliesTheSpeedByThreeTenthsAndComesBackOverTwoSeconds()
    {
        var arena = new TestArena();
        arena.Host.Step(1);
        arena.Clock.StartClock();
        // After 66.7 s the factor is 2, so slow time should bring it to 2 x 0.3 = 0.6; from a
        // factor of 1 the product would be less telling.
        arena.Host.StepSeconds(66.7f);
        arena.Clock.Platforms[0].Bonus(BounceType.Time);

        arena.Hit(arena.Clock.Platforms[0]);
        arena.Host.Step(2);

        Assert.Equal(2f * 0.3f, Clock.clockTime, 1);
        Assert.Equal(0.4f, arena.Sounds["clockSound"].Pitch);
        Assert.Equal(0.3f, arena.Sounds["musicSound"].Volume);
        Assert.True(arena.Sounds["slowTimeSound"].IsPlaying);

        arena.Host.StepSeconds(4f);
        // Four seconds after the hit the bonus has not fully returned, and the sound for speeding
        // up must still be silent; by six seconds everything is back.
        Assert.InRange(arena.Clock.TimeBonus, 0.3f, 0.9f);
        Assert.False(arena.Sounds["increaseTimeSound"].IsPlaying);

        arena.Host.StepSeconds(2f);
        Assert.Equal(1f, arena.Clock.TimeBonus);
        Assert.Equal(1.2f, arena.Sounds["clockSound"].Pitch);
        Assert.Equal(1f, arena.Sounds["musicSound"].Volume);
        Assert.True(arena.Sounds["increaseTimeSound"].IsPlaying);
    }

    [Fact]
    public void StoppingTheClockDropsTheFactorAtTheNextStep()
    {
        var arena = new TestArena(platforms: 3);
        arena.Host.Step(1);
        arena.Clock.StartClock();
        // At 100 s the factor is about 3, clearly above the 1 it must fall to.
        arena.Host.StepSeconds(100f);
        Assert.True(Clock.clockTime > 2.5f);

        arena.Clock.StopClock();
        // The factor is worked out during a step, so the stop shows only after one has run.
        arena.Host.Step(1);

        Assert.Equal(1f, Clock.clockTime);
    }
}
