/*
 * Covers the text messages by which two phones keep their arenas alike, with fields separated by
 * colons: 1:id is a hit, 2:id:kind places a kind and 3:value sets the rotation. Some tests link a
 * server and another phone through TestArena.Match and step them together; the rest feed raw text
 * into one arena through Receive. Only the server's clock decides on bonuses, and a message that
 * cannot be applied must change nothing and leave a logged error.
 */
using System.Text;
using Brassveil.Game.Arena;
using Brassveil.Game.Tests.Support;

namespace Brassveil.Game.Tests.Arena;

public sealed class ClockMessageTests
{
    /// <summary>
    /// The arena enters a room first if it is not yet in a multiplayer game; later calls on the
    /// same arena skip that.
    /// </summary>
    private static void Receive(TestArena arena, string text)
    {
        if (!arena.Facade.IsMultiplayer)
        {
            arena.EnterRoom();
        }

        arena.Facade.OnRealTimeMessageReceived(false, "p9", Encoding.ASCII.GetBytes(text));
    }

    [Fact]
    public void OnlyTheServerRunsTimersAndTheOtherPhoneTakesItsBonusesFromMessages()
    {
        var (server, other) = TestArena.Match();
        Assert.True(server.Facade.IsServer);
        Assert.False(other.Facade.IsServer);

        // The other phone alone places nothing, however long it runs.
        other.Clock.StartClock();
        TestArena.Step(server, other, 60 * 30);
        Assert.All(other.Clock.Platforms, p => Assert.Equal(BounceType.Undefined, p.platformType));

        server.Clock.StartClock();
        // Three seconds lie between the first bonus at 2.5 s and the first trap at 5 s.
        TestArena.Step(server, other, 60 * 3);
        var placed = server.WithKind(BounceType.Bonus)!;
        var copy = other.WithKind(BounceType.Bonus)!;
        Assert.Equal(placed.Id, copy.Id);
        Assert.Equal(Clock.bonusColor[BounceType.Bonus], TestArena.ColorOf(copy));
        // A bonus taken from a message colours the platform but is not entered in this phone's own
        // clock record.
        Assert.False(other.Clock.HasBonus(BounceType.Bonus));

        // A hit on either phone reaches the other: the copy turns plain there too.
        other.Hit(copy);
        // The hit happens locally at once; the two steps give its message time to reach the
        // server.
        TestArena.Step(server, other, 2);
        Assert.Equal(BounceType.Undefined, placed.platformType);
        Assert.True(server.Sounds["bonusSound"].IsPlaying);
    }

    [Fact]
    public void ATrapFromTheServerIsRemovedOnTheOtherPhoneToo()
    {
        var (server, other) = TestArena.Match();
        server.Clock.StartClock();
        // Six seconds are enough for the trap, placed at 5 s, to have arrived on the other phone.
        TestArena.Step(server, other, 60 * 6);
        var trap = other.WithKind(BounceType.Trap)!;

        // This reaches 17 s, past the removal at about 15 s and before the next trap, due 5 s or
        // more after that. Exactly one platform is therefore missing.
        TestArena.Step(server, other, 60 * 11);

        Assert.True(trap.SceneObject.IsDestroyed);
        Assert.Equal(11, other.Clock.Platforms.Count);
        // The lists are compared unsorted, so the order of the platforms must agree as well as
        // their ids.
        Assert.Equal(
            server.Clock.Platforms.Select(p => p.Id),
            other.Clock.Platforms.Select(p => p.Id));
    }

    [Fact]
    public void ReceivedMessagesApplyByPlatformId()
    {
        var arena = new TestArena();
        arena.Host.Step(1);

        // The test arena's ids start at 100, so 105 is the platform at index 5, and kind 3 is
        // Time.
        Receive(arena, "2:105:3");
        Assert.Equal(BounceType.Time, arena.Platforms[5].platformType);

        Receive(arena, "1:105");
        Assert.Equal(BounceType.Undefined, arena.Platforms[5].platformType);
        Assert.True(arena.Sounds["slowTimeSound"].IsPlaying);
        Assert.Equal(0.3f, arena.Clock.TimeBonus);

        Receive(arena, "3:0.5");
        Assert.Equal(0.5f, arena.Clock.Rotation);
        Assert.Empty(arena.Errors);

        // A late hit on a platform gone meanwhile must not use up the bonus standing on the first one.
        Receive(arena, "2:100:1");
        Receive(arena, "1:999");
        Assert.Equal(BounceType.Bonus, arena.Platforms[0].platformType);
        Assert.Single(arena.Errors, e => e.Message.Contains("names platform 999", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row breaks one rule. For the rotation, 1e39 is too large for a float and so not finite,
    /// whereas 3e38 is finite but, like -1.01, outside the -1 to 1 a quaternion component can have.
    /// </summary>
    [Theory]
    [InlineData("2:103:5", "not a platform kind")]
    [InlineData("2:103:9", "not a platform kind")]
    [InlineData("2:103:-1", "not a platform kind")]
    [InlineData("2:103:1.5", "no integer in field 2")]
    [InlineData("2:x:1", "no integer in field 1")]
    [InlineData("2:103", "no integer in field 2")]
    [InlineData("1:abc", "no integer in field 1")]
    [InlineData("3:NaN", "no finite number")]
    [InlineData("3:Infinity", "no finite number")]
    [InlineData("3:1e39", "no finite number")]
    [InlineData("x:1", "does not start with a kind number")]
    [InlineData("2:999:2", "names platform 999, which the clock does not have")]
    [InlineData("1:999", "names platform 999, which the clock does not have")]
    [InlineData("3:3e38", "no quaternion component")]
    [InlineData("3:-1.01", "no quaternion component")]
    public void BadMessagesAreDroppedWithALoggedError(string text, string error)
    {
        var arena = new TestArena();
        arena.Host.Step(1);
        float rotation = arena.Clock.Rotation;

        Receive(arena, text);

        Assert.All(arena.Clock.Platforms, p => Assert.Equal(BounceType.Undefined, p.platformType));
        // No step runs after the message, so the face has not turned by itself and the rotation
        // must be exactly the earlier value.
        Assert.Equal(rotation, arena.Clock.Rotation);
        Assert.Contains(arena.Errors, e => e.Message.Contains(error, StringComparison.Ordinal) && e.Context is not null);
        Assert.DoesNotContain(arena.Errors, e => e.Message.Contains("failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1:4")]
    [InlineData("2:4:1")]
    public void PlatformMessagesToAnArenaWithoutPlatformsAreDropped(string text)
    {
        // With no platforms at all the error must say that none are left, rather than name the id
        // as unknown.
        var arena = new TestArena(platforms: 0);
        arena.Host.Step(1);

        Receive(arena, text);

        Assert.Contains(arena.Errors, e => e.Message.Contains("has none left", StringComparison.Ordinal));
        Assert.DoesNotContain(arena.Errors, e => e.Message.Contains("failed", StringComparison.Ordinal));
    }
}
