/*
 * Puts a rule-breaking client beside a running match and checks that the server drops it while Ann
 * and Bob play on. xUnit builds a new instance for each test, so the constructor pairs the two
 * afresh before each body runs. The rogue speaks through RawClient, which sends bytes the game's
 * own client would not produce; the wrong-key test drives the transport directly.
 * AssertMatchGoesOn sends one message from Ann to Bob as proof of life, and it counts on the match
 * having been silent until then.
 */
using Brassveil.Services.Protocol;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Brassveil.Services.Tests.Network;

/// <summary>A client that breaks the rules is cut off, and the match of the others goes on.</summary>
public sealed class HostileClientTests : SignedInPair
{
    private const string RawSecret = "rrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrr";

    /// <summary>
    /// The flood test depends on these limits: with a burst of 40 refilled at 20 a second, its 200
    /// messages would need about 8 seconds to pass, and they are sent in a tight loop.
    /// </summary>
    public HostileClientTests()
        : base(new ServerOptions { MatchMessagesPerSecond = 20, MatchMessageBurst = 40 })
    {
        Pump.QuickMatch(ann, bob);
    }

    /// <summary>
    /// Each row pairs a label, used only in the failure text, with a whole packet, kind byte first.
    /// The oversized row repeats a valid digit, so length is its only offence: the text alone is
    /// one byte over the limit. In the control-byte row, 0x07 follows a legal '4', so a check of
    /// the first character alone would miss it.
    /// </summary>
    public static TheoryData<string, byte[]> Garbage => new()
    {
        { "unknown type", [200, 1, 2, 3] },
        { "a kind byte alone", [(byte)ClientKind.FetchAchievements] },
        { "truncated report", [(byte)ClientKind.ReportScore, 1, 0] },
        { "trailing bytes", [(byte)ClientKind.LeaveRoom, 0] },
        { "control byte in a match message", [(byte)ClientKind.Match, (byte)'4', 0x07] },
        { "oversized match message", [(byte)ClientKind.Match, .. Enumerable.Repeat((byte)'1', Limits.MaxMatchMessageLength + 1)] },
        { "non-ASCII in an identifier", [(byte)ClientKind.ReportScore, 0, 0, 0, 0, 2, 0xC3, 0xA9, 0, 0, 0, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void A_client_that_sends_garbage_is_disconnected_and_the_match_goes_on(string what, byte[] packet)
    {
        using var rogue = new RawClient(server.Port);
        rogue.SignIn("Rogue", RawSecret);

        rogue.Send(packet);
        // Only the rogue is polled here; Ann's and Bob's events wait until AssertMatchGoesOn pumps
        // them.
        rogue.Until(() => rogue.Disconnected is not null, $"the server drops the client that sent {what}");

        Assert.Contains(server.Lines, l => l.Contains("\"dropped\"", StringComparison.Ordinal));
        AssertMatchGoesOn();
    }

    [Fact]
    public void A_flood_of_match_messages_is_cut_off()
    {
        using var rogue = new RawClient(server.Port);
        rogue.SignIn("Rogue", RawSecret);
        for (int i = 0; i < 200; i++)
        {
            // Reliable delivery makes the count certain: the transport resends what is lost, so
            // the limit is tested and not the link.
            rogue.Send([(byte)ClientKind.Match, (byte)'0', (byte)':', (byte)'1'], DeliveryMethod.ReliableOrdered);
        }

        rogue.Until(() => rogue.Disconnected is not null, "the flooding client is dropped");
        // The reason is checked too, so a drop for a malformed packet would not pass as a rate
        // cut.
        Assert.Contains(server.Lines, l => l.Contains("too many match messages", StringComparison.Ordinal));
        AssertMatchGoesOn();
    }

    [Fact]
    public void A_client_outside_the_room_cannot_speak_into_it_and_one_inside_cannot_speak_for_another()
    {
        using var rogue = new RawClient(server.Port);
        rogue.SignIn("Rogue", RawSecret);
        string annId = ann.Client.RealTime.GetSelf()!.ParticipantId;

        // No room of its own: its match messages reach nobody, whatever they claim.
        rogue.Send([(byte)ClientKind.Match, .. RoomTests.Ascii($"{annId}:5:1")], DeliveryMethod.Unreliable);
        // Silence has no event to wait for, so the test pumps for a fixed 200 ms and then checks
        // that nothing came.
        Pump.For(TimeSpan.FromMilliseconds(200), ann, bob);
        Assert.Empty(ann.Room.Messages);
        Assert.Empty(bob.Room.Messages);

        // In a room, the sender is the seat the server gave it, never anything the bytes say.
        using var cid = new TestPlayer(server.Port, "Cid");
        Assert.True(cid.SignIn().Ok);
        cid.Client.RealTime.CreateQuickGame(1, 1, 0, cid.Room);
        // Cid must be waiting before the rogue asks, so that the rogue's request finds a room to
        // join.
        Pump.Until(() => cid.Room.Events.Contains("progress 20"), "Cid waits", cid);
        rogue.Send([(byte)ClientKind.QuickMatch, 0, 0, 0, 0]);
        Pump.Until(() => cid.Room.Connected, "Cid's room with the rogue connects", cid);
        rogue.Until(() => rogue.Received.Exists(p => p[0] == (byte)ServerKind.RoomConnected), "the rogue is in the room");
        rogue.Send([(byte)ClientKind.Match, 0, .. RoomTests.Ascii("4:99")], DeliveryMethod.Unreliable);
        rogue.Until(() => rogue.Disconnected is not null, "a seat byte in front of the message is not text: dropped");

        Pump.Until(() => cid.Room.Events.Exists(e => e.StartsWith("participant left", StringComparison.Ordinal)), "Cid hears the rogue leave", cid);
        // The rogue was dropped for its packet, and this shows the packet was not relayed first.
        Assert.Empty(cid.Room.Messages);
        // Ann has sent nothing in this test, so a message under her id could only be forged.
        // Assert.All also passes on empty lists, which is the expected state here.
        Assert.All(ann.Room.Messages.Concat(bob.Room.Messages), m => Assert.NotEqual(annId, m.Sender));
    }

    [Fact]
    public void A_peer_with_the_wrong_protocol_key_is_turned_away()
    {
        // RawClient can't be used: its constructor puts in the right key and waits until it is
        // connected.
        var listener = new EventBasedNetListener();
        DisconnectInfo? info = null;
        listener.PeerDisconnectedEvent += (_, i) => info = i;
        var manager = new NetManager(listener);
        manager.Start();
        var key = new NetDataWriter();
        key.Put("someone else/9");
        manager.Connect("127.0.0.1", server.Port, key);
        var deadline = DateTime.UtcNow + Pump.Bound;
        // The loop gives up at the deadline without failing; info is then still null, and the
        // comparison below fails on it.
        while (info is null && DateTime.UtcNow < deadline)
        {
            manager.PollEvents();
            Thread.Sleep(2);
        }

        manager.Stop();
        Assert.Equal(DisconnectReason.ConnectionRejected, info?.Reason);
    }

    /// <summary>
    /// Call this once per test, with no earlier message to Bob: the wait wants a count of exactly
    /// 1, and the message is read at index 0.
    /// </summary>
    private void AssertMatchGoesOn()
    {
        string annId = ann.Client.RealTime.GetSelf()!.ParticipantId;
        ann.Client.RealTime.SendMessageToAll(false, "4:3"u8);
        Pump.Until(() => bob.Room.Messages.Count == 1, "Bob still hears Ann", ann, bob);
        Assert.Equal((annId, "4:3"), bob.Room.Messages[0]);
        Assert.True(ann.Room.Connected && !ann.Room.Events.Exists(e => e.StartsWith("participant left", StringComparison.Ordinal)));
    }
}
