/*
 * Follows a message from a component's typed send, over the facade, to the components of the other
 * phone. A probe component records what reaches its two read hooks: one hears each delivered
 * message, the other just those about the object whose participant sent it. Tests of the whole way
 * use two connected arenas; the others call the facade's receive method directly to control
 * timing, order and content. Probes are given a step before messages arrive. The remaining tests
 * cover play alone, where nothing may be sent.
 */
using System.Text;
using Brassveil.Game.Online;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Online;

public sealed class ReceivePathTests
{
    /// <summary>
    /// Makes the protected parts of the component base visible to the tests and keeps received
    /// messages in arrival order.
    /// </summary>
    private sealed class Probe : MultiplayerComponent
    {
        public List<string> All { get; } = [];

        public List<string> Local { get; } = [];

        public bool Throws { get; set; }

        public bool Local_ => IsLocalPlayer;

        public MultiplayerIdentity Identity => identity!;

        /// <summary>
        /// Takes any mix of values at the cost of an array and boxing, so the allocation test uses
        /// SendEveryKind instead.
        /// </summary>
        public void Send(DataStreamType kind, params object[] values) => SendData(kind, values);

        /// <summary>One send of each typed writer the arena uses.</summary>
        public void SendEveryKind()
        {
            SendData(DataStreamType.Position, 1.235, -2.5);
            SendData(DataStreamType.Bounce, 7);
            SendData(DataStreamType.Bonus, 3, 2);
            SendData(DataStreamType.Synchronization, 0.25f);
            SendData(DataStreamType.Score, 12);
            SendData(DataStreamType.Lose, "1");
            SendData(DataStreamType.PlayerBounce, 5, 0.25f, -1.5f);
        }

        protected override void ReadAllData(DataStreamType dataType, string[] row, string data)
        {
            // Throws before recording, so a faulty probe keeps no trace of the message and the
            // fault is left to the caller.
            if (Throws)
            {
                throw new InvalidOperationException("probe fault");
            }

            // Joins kind, split row and raw text with bars, so one comparison covers all three
            // arguments. The row still holds the kind number first: a score of 12 gives
            // "Score|4,12|4:12".
            All.Add($"{dataType}|{string.Join(',', row)}|{data}");
        }

        protected override void ReadLocalData(DataStreamType dataType, string[] row, string data) => Local.Add(data);
    }

    /// <summary>
    /// Adds the identity before the probe. With a null id the identity is left as created, which
    /// gives an object tied to no participant, such as a label.
    /// </summary>
    private static Probe Spawn(TestArena arena, string name, string? participantId)
    {
        var o = arena.World.CreateObject(name);
        var identity = o.AddComponent<MultiplayerIdentity>();
        var probe = o.AddComponent<Probe>();
        if (participantId is not null)
        {
            identity.ParticipantId = participantId;
        }

        return probe;
    }

    [Fact]
    public void AMessageAboutTheSendersBallReachesItsCopyLocallyAndEveryoneElseAsAll()
    {
        var (a, b) = TestArena.Match();
        string idA = a.Facade.LocalParticipant!.ParticipantId;
        string idB = b.Facade.LocalParticipant!.ParticipantId;
        var ballA = Spawn(a, "Ball A", idA);
        Spawn(a, "Ball B", idB);
        var copyOfA = Spawn(b, "Ball A", idA);
        var ballB = Spawn(b, "Ball B", idB);
        var label = Spawn(b, "Label", null);
        TestArena.Step(a, b, 1);
        Assert.True(ballA.Local_);
        Assert.False(copyOfA.Local_);
        Assert.True(ballB.Local_);

        ballA.Send(DataStreamType.Score, 12);
        TestArena.Step(a, b, 1);

        // The copy of A on the other phone belongs to the sender, so both hooks run there. Ball B
        // and the label hear the same message through the general hook alone.
        Assert.Equal(["Score|4,12|4:12"], copyOfA.All);
        Assert.Equal(["4:12"], copyOfA.Local);
        Assert.Equal(["Score|4,12|4:12"], ballB.All);
        Assert.Empty(ballB.Local);
        Assert.Single(label.All);
        Assert.Empty(label.Local);
        // The sending phone does not deliver its own message back to the ball that sent it.
        Assert.Empty(ballA.All);
    }

    [Fact]
    public void AMessageStillUnderWayWhenTheRoomIsLeftIsDropped()
    {
        var (a, b) = TestArena.Match();
        string idB = b.Facade.LocalParticipant!.ParticipantId;
        var copyOfB = Spawn(a, "Ball B", idB);
        var scores = new List<string>();
        a.Facade.onScore.AddListener(scores.Add);
        TestArena.Step(a, b, 1);

        // Calling the receive method after LeaveRoom plays the part of a message that was still on
        // the link, so the facade must check for a room on arrival.
        a.Facade.LeaveRoom();
        a.Facade.OnRealTimeMessageReceived(false, idB, Encoding.ASCII.GetBytes("4:12"));

        Assert.Empty(copyOfB.All);
        Assert.Empty(scores);
    }

    [Fact]
    public void ASingleGameSendsNothingAndRaisesNoError()
    {
        var arena = new TestArena(matchmaker: new Platform.InMemoryMatchmaker());
        var probe = Spawn(arena, "Ball", null);
        arena.Host.Step(1);
        Assert.True(probe.Local_);

        probe.Send(DataStreamType.Lose, "1");
        // The platform hit runs the arena's own code in addition to the probe's direct send, so
        // both are shown to stay silent without a match.
        arena.Hit(arena.Platforms[3]);
        arena.Host.Step(2);

        Assert.Equal(0, arena.Services.PendingCallbacks);
        Assert.Empty(probe.All);
        Assert.Empty(arena.Errors);
    }

    [Fact]
    public void PlayAloneWritesNoMessageAndAllocatesNothingForOne()
    {
        var arena = new TestArena(withClock: false);
        var probe = Spawn(arena, "Ball", null);
        arena.Host.Step(1);
        // This call is outside the measurement, so that compilation and one-time setup on the
        // first run do not count as allocation.
        probe.SendEveryKind();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            probe.SendEveryKind();
        }

        // The counter covers the current thread, and a single boxed number or string in any of the
        // 100 rounds would make the difference non-zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, arena.Services.PendingCallbacks);
    }

    [Fact]
    public void InAMatchTheTypedWritersSendTheMessageTexts()
    {
        var (a, b) = TestArena.Match();
        var sender = Spawn(a, "Ball A", a.Facade.LocalParticipant!.ParticipantId);
        var label = Spawn(b, "Label", null);
        TestArena.Step(a, b, 1);

        sender.SendEveryKind();
        TestArena.Step(a, b, 1);

        // The third part of a recorded entry is the raw text. The list fixes both the kind numbers
        // 0 to 6 and the number format, with a point as decimal sign and no padding.
        Assert.Equal(["0:1.235:-2.5", "1:7", "2:3:2", "3:0.25", "4:12", "5:1", "6:5:0.25:-1.5"], label.All.Select(m => m.Split('|')[2]));
    }

    [Fact]
    public void AComponentDisabledAndEnabledAgainHearsNoMore()
    {
        var arena = new TestArena(withClock: false);
        var probe = Spawn(arena, "Probe", null);
        arena.Host.Step(1);
        arena.EnterRoom();
        arena.Facade.OnRealTimeMessageReceived(false, "p1", Encoding.ASCII.GetBytes("1:7"));

        // Disabling takes the probe off the message stream and enabling does not put it back, so
        // 1:7 is recorded and 1:8 is not.
        probe.Enabled = false;
        probe.Enabled = true;
        arena.Facade.OnRealTimeMessageReceived(false, "p1", Encoding.ASCII.GetBytes("1:8"));

        Assert.Equal(["Bounce|1,7|1:7"], probe.All);
    }

    [Fact]
    public void AFaultInOneComponentDoesNotKeepTheMessageFromTheNext()
    {
        var arena = new TestArena(withClock: false);
        // The throwing probe is spawned first, so a delivery in spawn order meets the fault before
        // it gets to the second probe.
        var first = Spawn(arena, "First", null);
        first.Throws = true;
        var second = Spawn(arena, "Second", null);
        arena.Host.Step(1);
        arena.EnterRoom();

        arena.Facade.OnRealTimeMessageReceived(false, "p1", Encoding.ASCII.GetBytes("6:1"));

        Assert.Single(second.All);
        // The fault must still be reported, with the failing probe's object as context so that it
        // can be traced.
        Assert.Contains(arena.Errors, e => e.Message.Contains("probe fault", StringComparison.Ordinal) && e.Context == first.SceneObject);
    }

    [Fact]
    public void BytesThatCannotBeAMessageStopAtTheFacade()
    {
        var arena = new TestArena(withClock: false);
        var probe = Spawn(arena, "Probe", null);
        arena.Host.Step(1);
        arena.EnterRoom();

        // Two different faults: a byte outside ASCII, and 4096 characters that are valid digits
        // but too long. Each adds one error and neither reaches a component.
        arena.Facade.OnRealTimeMessageReceived(false, "p1", [0x31, 0x3A, 0xFF, 0x00]);
        arena.Facade.OnRealTimeMessageReceived(false, "p1", Encoding.ASCII.GetBytes(new string('1', 4096)));

        Assert.Empty(probe.All);
        Assert.Equal(2, arena.Errors.Count());
    }

    /// <summary>
    /// Local_ is true before and after the change, although the new id belongs to nobody in the
    /// room: the id is stored, but it does not turn a local object into a remote one.
    /// </summary>
    [Fact]
    public void SettingAnotherParticipantsIdNeverMakesAnObjectRemote()
    {
        var (a, _) = TestArena.Match();
        var probe = Spawn(a, "Ball", a.Facade.LocalParticipant!.ParticipantId);
        Assert.True(probe.Local_);

        probe.Identity.ParticipantId = "someone else";

        Assert.True(probe.Local_);
        Assert.Equal("someone else", probe.Identity.ParticipantId);
    }
}
