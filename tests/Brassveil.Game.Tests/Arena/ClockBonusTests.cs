/*
 * Follows the clock's bonus timers through simulated time: placing a kind on a platform, the
 * reaction to a hit, the trap's blinking and removal, and the wait for the next one. Started
 * builds an arena and starts its clock; the tests then step the host until a condition holds and
 * compare the world's clock with the moment they noted earlier. Sixty steps are one second, so a
 * limit of 1000 steps is about 16.7 s. Intervals that vary are checked as ranges with a little
 * room for whole frames.
 */
using Brassveil.Game.Arena;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Arena;

public sealed class ClockBonusTests
{
    private static float Now(TestArena arena) => arena.World.Clock.Time;

    /// <summary>
    /// One step runs before the clock starts. Calling StartClock more than once adds a further set
    /// of timers each time, which is how two traps come to stand at once.
    /// </summary>
    private static TestArena Started(int platforms = 12, int starts = 1)
    {
        var arena = new TestArena(platforms);
        arena.Host.Step(1);
        for (int i = 0; i < starts; i++)
        {
            arena.Clock.StartClock();
        }

        return arena;
    }

    [Fact]
    public void AloneTheTimersPlaceEachKindAfterItsDelay()
    {
        var arena = Started();
        float start = Now(arena);

        Assert.True(arena.Host.StepUntil(() => arena.WithKind(BounceType.Bonus) is not null, 1000));
        // Both sides are rounded to one decimal, so being a frame or two late still passes.
        Assert.Equal(2.5f, Now(arena) - start, 1);
        Assert.Equal(Clock.bonusColor[BounceType.Bonus], TestArena.ColorOf(arena.WithKind(BounceType.Bonus)!));

        Assert.True(arena.Host.StepUntil(() => arena.WithKind(BounceType.Trap) is not null, 1000));
        Assert.Equal(5f, Now(arena) - start, 1);

        // A trap is gone again by 20 s; the others stand until they are hit.
        arena.Host.StepSeconds(20.1f - (Now(arena) - start));
        Assert.All(new[] { BounceType.Bonus, BounceType.Time, BounceType.InverseGravity }, kind =>
        {
            Assert.True(arena.Clock.HasBonus(kind), $"{kind} is on no platform");
            // HasBonus reports the clock's own record, and the count confirms that exactly one
            // platform carries that kind.
            Assert.Single(arena.Clock.Platforms, p => p.platformType == kind);
        });
    }

    [Fact]
    public void ABonusHitTurnsWhiteAtOnceAndTheNextComesFiveToTenSecondsLater()
    {
        var arena = Started();
        arena.Host.StepUntil(() => arena.WithKind(BounceType.Bonus) is not null, 1000);
        var bonus = arena.WithKind(BounceType.Bonus)!;

        arena.Hit(bonus);
        float hit = Now(arena);

        // No step is run between the hit and these checks, so the platform, sound, background and
        // clock record must all change within the hit itself.
        Assert.Equal(BounceType.Undefined, bonus.platformType);
        Assert.Equal(Color.White, TestArena.ColorOf(bonus));
        Assert.True(arena.Sounds["bonusSound"].IsPlaying);
        Assert.Equal(Clock.bonusColor[BounceType.Bonus], arena.Camera.BackgroundColor);
        Assert.False(arena.Clock.HasBonus(BounceType.Bonus));

        Assert.True(arena.Host.StepUntil(() => arena.WithKind(BounceType.Bonus) is not null, 1000));
        // The extra 0.05 s allows three frames beyond the longest wait of 10 s.
        Assert.InRange(Now(arena) - hit, 5f, 10.05f);
    }

    [Fact]
    public void ATrapShowsFiveSecondsBlinksAboutFiveAndGoesAndTheNextComesFiveToSevenLater()
    {
        var arena = Started();
        arena.Host.StepUntil(() => arena.WithKind(BounceType.Trap) is not null, 1000);
        var trap = arena.WithKind(BounceType.Trap)!;
        float placed = Now(arena);
        var trapColor = Clock.bonusColor[BounceType.Trap];

        // A hit keeps the trap, and plays the trap's reaction.
        arena.Host.Step(30);
        arena.Hit(trap);
        Assert.Equal(BounceType.Trap, trap.platformType);
        Assert.True(arena.Sounds["trapSound"].IsPlaying);
        Assert.Equal(trapColor, arena.Camera.BackgroundColor);

        // Stopping at 4.98 s stays just short of the blinking, which begins about 5 s after
        // placement. The hit half a second in must neither have changed the colour nor shortened
        // this time.
        while (Now(arena) - placed < 4.98f)
        {
            Assert.Equal(trapColor, TestArena.ColorOf(trap));
            arena.Host.Step();
        }

        int whiteFrames = 0;
        // The condition is evaluated as the host steps, so it doubles as a counter of white frames
        // until the platform is destroyed.
        Assert.True(arena.Host.StepUntil(() =>
        {
            whiteFrames += TestArena.ColorOf(trap) == Color.White ? 1 : 0;
            return trap.SceneObject.IsDestroyed;
        }, 1000));
        // About 5 s steady plus 5 s blinking gives 10 s, with some slack for blinks that end on
        // whole frames.
        Assert.InRange(Now(arena) - placed, 9.95f, 10.25f);
        Assert.True(whiteFrames > 10, $"the trap blinked white for {whiteFrames} frames");
        Assert.DoesNotContain(trap, arena.Clock.Platforms);
        Assert.Equal(11, arena.Clock.Platforms.Count);
        Assert.False(arena.Clock.HasBonus(BounceType.Trap));

        float removed = Now(arena);
        Assert.True(arena.Host.StepUntil(() => arena.WithKind(BounceType.Trap) is not null, 1000));
        Assert.InRange(Now(arena) - removed, 5f, 7.05f);
    }

    [Fact]
    public void WithFourPlatformsATrapsRemovalLeavesThreeAndEveryTimerEnds()
    {
        var arena = Started(platforms: 4);

        // The first trap takes one of the four platforms away, leaving three, the number at which
        // no new bonus may appear.
        Assert.True(arena.Host.StepUntil(() => arena.Clock.Platforms.Count == 3, 2000));
        // ToList fixes the selection first, because each hit changes the kind that the filter
        // reads.
        foreach (var p in arena.Clock.Platforms.Where(p => p.platformType != BounceType.Undefined).ToList())
        {
            arena.Hit(p);
        }

        // Forty seconds exceed the longest wait seen for a next bonus (10 s) several times over,
        // so a timer still alive would have placed something.
        arena.Host.StepSeconds(40f);

        Assert.All(arena.Clock.Platforms, p => Assert.Equal(BounceType.Undefined, p.platformType));
        Assert.Equal(1, arena.World.Routines.RunningCount);

        // The arena still plays: a hit reacts as on any plain platform.
        arena.Hit(arena.Clock.Platforms[2]);
        Assert.True(arena.Sounds["bounceSound"].IsPlaying);
    }

    [Fact]
    public void TwoTrapsAtOnceRemoveTheirOwnPlatforms()
    {
        var arena = Started(starts: 2);

        // Each of the two starts brings its own trap. Both must remove the platform they were
        // placed on, leaving 12 - 2 = 10, with no destroyed platform still listed.
        Assert.True(arena.Host.StepUntil(() => arena.Clock.Platforms.Count(p => p.platformType == BounceType.Trap) == 2, 1000));
        var traps = arena.Clock.Platforms.Where(p => p.platformType == BounceType.Trap).ToList();
        Assert.True(arena.Host.StepUntil(() => traps.All(t => t.SceneObject.IsDestroyed), 1000));

        Assert.Equal(10, arena.Clock.Platforms.Count);
        Assert.All(arena.Clock.Platforms, p => Assert.False(p.SceneObject.IsDestroyed));
        Assert.All(traps, t => Assert.DoesNotContain(t, arena.Clock.Platforms));
    }

    [Fact]
    public void AFlashStartedDuringAnotherReplacesIt()
    {
        var arena = Started();
        var red = new Color(1f, 0f, 0f);
        var blue = new Color(0f, 0f, 1f);

        arena.Clock.ChangeBackgroundColor(red, 1f);
        arena.Host.Step(30);
        var halfway = arena.Camera.BackgroundColor;
        // Thirty steps are half of the one-second flash, so each channel lies midway between red
        // and the rest colour: red at (1 + rest) / 2, blue at (0 + rest) / 2.
        Assert.Equal((1f + TestArena.Rest.r) / 2f, halfway.r, 2);
        Assert.Equal(TestArena.Rest.b / 2f, halfway.b, 2);

        arena.Clock.ChangeBackgroundColor(blue, 1f);
        Assert.Equal(blue, arena.Camera.BackgroundColor);

        // If the red flash were still running, it would keep writing its own colours over the blue
        // one during these steps.
        arena.Host.Step(60);
        Assert.Equal(TestArena.Rest, arena.Camera.BackgroundColor);
    }
}
