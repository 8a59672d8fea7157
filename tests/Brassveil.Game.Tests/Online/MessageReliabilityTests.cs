/*
 * Sends one message of each kind from a ball in a test arena to a bare partner client and compares
 * what the partner's room recorder heard, in order. The recorder puts the way of travel before the
 * text, so a single list checks the reliability, the text and the order. Both clients must be in
 * one room before anything is sent.
 */
using Brassveil.Game.Online;
using Brassveil.Game.Platform;
using Brassveil.Game.Tests.Support;

namespace Brassveil.Game.Tests.Online;

/// <summary>Which match messages may be lost on the way: positions only.</summary>
public sealed class MessageReliabilityTests
{
    private sealed class Sender : MultiplayerComponent
    {
        /// <summary>
        /// Makes the inherited SendData callable from the test.
        /// </summary>
        public void Send(DataStreamType kind, params object[] values) => SendData(kind, values);
    }

    [Fact]
    public void PositionsTravelUnreliableAndEveryOtherKindReliable()
    {
        var arena = new TestArena(withClock: false);
        var partner = new InMemoryGameServices("Partner", arena.Matchmaker);
        var heard = new RoomRecorder();
        arena.Services.RealTime.CreateQuickGame(1, 1, 0, arena.Facade);
        partner.RealTime.CreateQuickGame(1, 1, 0, heard);
        // Dispatching completes the room on both sides; the facade's local participant, whose id
        // the ball takes below, is needed from here on.
        arena.Services.DispatchCallbacks(e => throw e);
        partner.DispatchCallbacks(e => throw e);
        var ball = arena.World.CreateObject("Ball");
        ball.AddComponent<MultiplayerIdentity>().ParticipantId = arena.Facade.LocalParticipant!.ParticipantId;
        var sender = ball.AddComponent<Sender>();
        arena.Host.Step(1);

        sender.Send(DataStreamType.Position, 1.25, -0.5);
        sender.Send(DataStreamType.Bounce, 7);
        sender.Send(DataStreamType.Bonus, 3, 2);
        sender.Send(DataStreamType.Synchronization, 0.25f);
        sender.Send(DataStreamType.Score, 12);
        sender.Send(DataStreamType.Lose, "1");
        sender.Send(DataStreamType.PlayerBounce, 1);
        // Ready-made text carries no kind argument, so the way of travel has to follow from its
        // leading number: 0 goes unreliable, 4 reliable.
        arena.Facade.SendMessageToAll("0:2:3");
        arena.Facade.SendMessageToAll("4:13");
        partner.DispatchCallbacks(e => throw e);

        Assert.Equal(
            ["unreliable 0:1.25:-0.5", "reliable 1:7", "reliable 2:3:2", "reliable 3:0.25", "reliable 4:12", "reliable 5:1", "reliable 6:1", "unreliable 0:2:3", "reliable 4:13"],
            heard.Messages);
    }
}
