/*
 * Checks how a ball's position travels between phones as text. A ball carrying the local
 * participant's id sends its position at intervals, and a ball carrying another id glides to the
 * positions its owner sends. The sending test steps two connected arenas and listens on the second
 * one's data stream, while the copy tests hand bytes straight to one facade, so the moment of
 * arrival is exact.
 */
using System.Numerics;
using System.Text;
using Brassveil.Game.Online;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Online;

public sealed class PositionSyncTests
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// Builds a ball that starts kinematic, so a test can tell whether the sync component released
    /// the body to the simulation or left it alone. A null id stands for play without a match.
    /// </summary>
    private static MultiplayerTransform Ball(TestArena arena, string? participantId, Vector3 at)
    {
        var o = arena.World.CreateObject("Ball");
        o.Transform.Position = at;
        o.AddComponent<PhysicsBody>().IsKinematic = true;
        var identity = o.AddComponent<MultiplayerIdentity>();
        var sync = o.AddComponent<MultiplayerTransform>();
        identity.ParticipantId = participantId;
        return sync;
    }

    /// <summary>
    /// Skips the link between phones: the text reaches the facade within this call, without a step
    /// in between.
    /// </summary>
    private static void Receive(TestArena arena, string sender, string text) =>
        arena.Facade.OnRealTimeMessageReceived(false, sender, Encoding.ASCII.GetBytes(text));

    [Fact]
    public void TheLocalBallSendsItsRoundedPositionEveryIntervalAndIsSimulated()
    {
        var (a, b) = TestArena.Match();
        var local = Ball(a, a.Facade.LocalParticipant!.ParticipantId, new Vector3(1.23456f, -2.5f, 0.7f));
        var received = new List<string>();
        b.Facade.dataStream.AddListener((_, bytes) => received.Add(Encoding.ASCII.GetString(bytes)));

        TestArena.Step(a, b, 2);
        Assert.False(local.GetComponent<PhysicsBody>()!.IsKinematic);
        // The text is the kind, then x and y: 1.23456 is rounded to 1.235, -2.5 stays as it is,
        // and z is left out.
        Assert.Equal(["0:1.235:-2.5"], received.Take(1));

        // Ten a second: half a second later five more have gone.
        local.GetComponent<PhysicsBody>()!.IsKinematic = true;
        TestArena.Step(a, b, 30);
        Assert.Equal(6, received.Count);
    }

    [Fact]
    public void TheCopyGlidesToEachPositionAndEndsThereExactly()
    {
        var arena = new TestArena(withClock: false);
        arena.EnterRoom();
        var copy = Ball(arena, "p9", Vector3.Zero);
        arena.Host.Step(1);

        Receive(arena, "p9", "0:1.25:-0.5");
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
        // Three steps are 0.05 s, so the copy must be on its way between 0 and 1.25, and the range
        // leaves room for how the glide is paced.
        arena.Host.Step(3);
        var halfway = copy.Transform.Position;
        Assert.InRange(halfway.X, 0.2f, 1.1f);

        // A second message halfway starts a second glide from where the copy stands; both write until their own ends.
        Receive(arena, "p9", "0:2:-1");
        // One step more than 0.1 s lets the second glide finish. The comparison is exact, so the
        // copy must be set on the target and not merely come near it, and z keeps its 0.
        arena.Host.StepSeconds(0.1f + Step);
        Assert.Equal(new Vector3(2f, -1f, 0f), copy.Transform.Position);
    }

    /// <summary>
    /// Each row breaks one condition: a score message from the owner, a position from a participant
    /// who does not own the copy, and a position whose x is not a number.
    /// </summary>
    [Theory]
    [InlineData("p9", "4:12")]
    [InlineData("p8", "0:1.25:-0.5")]
    [InlineData("p9", "0:x:1")]
    public void OtherKindsOtherOwnersAndBadNumbersLeaveTheCopyUnmoved(string sender, string text)
    {
        var arena = new TestArena(withClock: false);
        arena.EnterRoom();
        var copy = Ball(arena, "p9", new Vector3(0.3f, 0.4f, 0f));
        arena.Host.Step(1);

        Receive(arena, sender, text);
        arena.Host.StepSeconds(0.2f);

        Assert.Equal(new Vector3(0.3f, 0.4f, 0f), copy.Transform.Position);
    }

    /// <summary>
    /// With no room and no id the body stays kinematic, where the local ball of a match has it
    /// switched off.
    /// </summary>
    [Fact]
    public void AloneTheBallSendsNothingAndKeepsItsBody()
    {
        var arena = new TestArena(withClock: false);
        var ball = Ball(arena, null, Vector3.One);

        arena.Host.StepSeconds(0.5f);

        Assert.True(ball.GetComponent<PhysicsBody>()!.IsKinematic);
        Assert.Equal(0, arena.Services.PendingCallbacks);
        Assert.Equal(Vector3.One, ball.Transform.Position);
    }
}
