/*
 * Wraps a LiteNetLib peer so that a test can send arbitrary packets and look at what came back.
 * The constructor blocks until the connection stands, so a built client can send at once.
 * Transport events are handled only inside Until, which polls them on the test's thread; Received
 * and Disconnected therefore stand still between waits and need no lock.
 */
using Brassveil.Services.Protocol;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Brassveil.Services.Tests.Network;

/// <summary>A client that speaks the transport but writes whatever bytes a test gives it: a broken or hostile game.</summary>
public sealed class RawClient : IDisposable
{
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private readonly NetPeer peer;

    public RawClient(int port)
    {
        manager = new NetManager(listener) { AutoRecycle = true, UpdateTime = 5 };
        listener.PeerDisconnectedEvent += (_, info) => Disconnected = info;
        // AutoRecycle takes the reader back after this handler, so the bytes are copied out and
        // not the reader kept.
        listener.NetworkReceiveEvent += (_, reader, _, _) => Received.Add(reader.GetRemainingBytes());
        manager.Start();
        var key = new NetDataWriter();
        key.Put(Limits.ConnectionKey);
        peer = manager.Connect("127.0.0.1", port, key);
        Until(() => peer.ConnectionState == ConnectionState.Connected, "the raw client connects");
    }

    public DisconnectInfo? Disconnected { get; private set; }

    public List<byte[]> Received { get; } = [];

    /// <summary>
    /// Waits for any SignedIn packet received so far, so a second call on the same client would
    /// return on the first answer.
    /// </summary>
    public void SignIn(string name, string secret)
    {
        var w = PacketWriter.Start(new NetDataWriter(), ClientKind.SignIn).PutName(name).PutText(secret);
        Send(w.CopyData());
        Until(() => Received.Exists(p => p[0] == (byte)ServerKind.SignedIn), $"{name} is answered");
    }

    public void Send(byte[] packet, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        peer.Send(packet, method);
        // Wakes the transport to send now instead of at its next update.
        manager.TriggerUpdate();
    }

    public void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Pump.Bound;
        while (!condition())
        {
            manager.PollEvents();
            Assert.True(DateTime.UtcNow < deadline, $"gave up waiting until {what}");
            Thread.Sleep(2);
        }
    }

    public void Dispose() => manager.Stop();
}
