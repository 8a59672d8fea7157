using System.Diagnostics;
using System.Net;
using Brassveil.Services.Protocol;
using Brassveil.Services.Storage;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Brassveil.Services;

/// <summary>
/// The game-services server: sign-in, achievements and the leaderboard kept in a store, match
/// rooms and the relay of match messages. One network thread owns every session and room; the
/// store runs on its own thread (<see cref="StorageWorker"/>), so a slow disk never holds up a relay.
/// The sockets' own work (receiving, acknowledging, one send a message) runs on LiteNetLib's threads,
/// one receive and one update thread per socket; with several sockets on the port the kernel spreads
/// the clients over them, so the relay uses several cores while its state stays on one thread.
/// </summary>
public sealed partial class GameServer : IDisposable
{
    private const string ShutdownReason = "The game service is shutting down";

    private readonly ServerOptions options;
    private readonly ServiceLog log;
    private readonly IPlayerStore store;
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager[] managers;
    private readonly NetDataWriter writer = new();
    private readonly Stopwatch clock = new();
    private readonly AutoResetEvent wake = new(false);
    private StorageWorker? storage;
    private Thread? thread;
    private volatile bool stopping;
    private bool disposed;
    private int eventsThisPass;
    private long relayed;

    public GameServer(ServerOptions options, IPlayerStore store, ServiceLog log)
    {
        this.options = options;
        this.store = store;
        this.log = log;
        // Every manager raises its events on the network thread (PollEvents), so one listener serves them all.
        managers = [.. Enumerable.Range(0, Math.Max(1, options.Sockets)).Select(_ => new NetManager(listener)
        {
            AutoRecycle = true,
            DisconnectTimeout = (int)options.DisconnectTimeout.TotalMilliseconds,
            IPv6Enabled = options.BindAddress.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6,
            UpdateTime = UpdateMilliseconds,
            ReuseAddress = options.Sockets > 1,
        })];
        listener.ConnectionRequestEvent += request => request.AcceptIfKey(Limits.ConnectionKey);
        listener.PeerConnectedEvent += OnPeerConnected;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnNetworkReceive;
    }

    /// <summary>The UDP port the server listens on, once started.</summary>
    public int Port => managers[0].LocalPort;

    /// <summary>Players signed in now.</summary>
    public int SignedInCount => Volatile.Read(ref signedIn);

    /// <summary>
    /// Opens the store and the port and starts the network thread. False when the port is taken
    /// (another server runs there); a store that cannot be opened throws, since nothing can be kept.
    /// </summary>
    public bool Start()
    {
        store.Initialize();
        var v6 = options.BindAddress.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? options.BindAddress : IPAddress.IPv6Any;
        var v4 = options.BindAddress.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? options.BindAddress : IPAddress.Any;
        if (!managers[0].Start(v4, v6, options.Port))
        {
            log.Info("port_taken", ("port", options.Port));
            return false;
        }

        foreach (var extra in managers.Skip(1))
        {
            if (!extra.Start(v4, v6, Port))
            {
                throw new InvalidOperationException($"could not open a second socket on port {Port}");
            }
        }

        storage = new StorageWorker(store, log);
        storage.CompletionQueued += () => wake.Set();
        clock.Start();
        thread = new Thread(Loop) { Name = "network", IsBackground = true };
        thread.Start();
        log.Info("started", ("address", options.BindAddress), ("port", Port), ("sockets", managers.Length));
        return true;
    }

    /// <summary>Tells every client the service is going, writes what the store still has queued, and closes.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (thread is not null)
        {
            stopping = true;
            wake.Set();
            thread.Join();
            thread = null;
            storage?.Dispose();
            log.Info("stopped");
        }
        else
        {
            store.Dispose();
        }

        foreach (var manager in managers)
        {
            manager.Stop();
        }

        wake.Dispose();
    }

    /// <summary>The sockets' regular update, for resends and pings; a pass that handled something triggers one at once.</summary>
    private const int UpdateMilliseconds = 5;

    private double Now => clock.Elapsed.TotalSeconds;

    private void Loop()
    {
        double nextSweep = 0;
        var load = new LoopLoad(log, clock);
        while (!stopping)
        {
            eventsThisPass = 0;
            long passStart = clock.ElapsedTicks;
            foreach (var manager in managers)
            {
                manager.PollEvents();
            }

            eventsThisPass += storage!.DrainCompletions();
            double now = Now;
            if (now >= nextSweep)
            {
                ExpireSetups(now);
                nextSweep = now + 0.2;
            }

            long handled = clock.ElapsedTicks;
            if (eventsThisPass > 0)
            {
                // What this pass queued leaves now rather than at the sockets' next regular update.
                foreach (var manager in managers)
                {
                    manager.TriggerUpdate();
                }
            }
            else
            {
                // Nothing arrived: wait a little instead of spinning; the store's answers wake the loop at once.
                wake.WaitOne(1);
            }

            load.Add(handled - passStart, clock.ElapsedTicks - handled, relayed, managers.Sum(m => m.ConnectedPeersCount));
        }

        SayGoodbye();
    }

    private void SayGoodbye()
    {
        // The reason goes first as a reliable message, flushed before the connections close, so every game can say why.
        PacketWriter.Start(writer, ServerKind.Closing).PutNotice(ShutdownReason);
        foreach (var manager in managers)
        {
            manager.SendToAll(writer, DeliveryMethod.ReliableOrdered);
        }

        Flush();
        foreach (var manager in managers)
        {
            manager.DisconnectAll();
        }

        Flush();
    }

    private void Flush()
    {
        for (int i = 0; i < 5; i++)
        {
            foreach (var manager in managers)
            {
                manager.PollEvents();
                manager.TriggerUpdate();
            }

            Thread.Sleep(10);
        }
    }

    private void OnPeerConnected(NetPeer peer)
    {
        eventsThisPass++;
        peer.Tag = new Session(peer, options);
        log.Info("connected", ("peer", peer.ToString()));
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        eventsThisPass++;
        if (peer.Tag is Session session)
        {
            Close(session, info.Reason.ToString());
        }
    }

    private void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod delivery)
    {
        eventsThisPass++;
        if (peer.Tag is not Session { State: not SessionState.Closed } session)
        {
            return;
        }

        try
        {
            Handle(session, new PacketReader(reader), delivery);
        }
        catch (MalformedPacketException e)
        {
            Drop(session, $"malformed packet: {e.Message}");
        }
    }

    private void Handle(Session session, PacketReader packet, DeliveryMethod delivery)
    {
        var kind = (ClientKind)packet.Byte();
        double now = Now;
        if (kind == ClientKind.Match)
        {
            Relay(session, packet, delivery, now);
            return;
        }

        if (!session.RequestRate.TryTake(now))
        {
            Drop(session, "too many requests");
            return;
        }

        if (kind == ClientKind.SignIn)
        {
            SignIn(session, packet);
            return;
        }

        if (!session.IsSignedIn)
        {
            Drop(session, $"{kind} before sign-in");
            return;
        }

        switch (kind)
        {
            case ClientKind.ReportProgress:
            case ClientKind.IncrementAchievement:
            case ClientKind.ReportScore:
                Report(session, kind, packet);
                break;
            case ClientKind.FetchAchievements:
                FetchAchievements(session, packet);
                break;
            case ClientKind.FetchLeaderboard:
                FetchLeaderboard(session, packet);
                break;
            case ClientKind.ListPlayers:
                ListPlayers(session, packet);
                break;
            case ClientKind.QuickMatch:
                QuickMatch(session, packet, now);
                break;
            case ClientKind.Invite:
                Invite(session, packet, now);
                break;
            case ClientKind.AnswerInvitation:
                AnswerInvitation(session, packet);
                break;
            case ClientKind.LeaveRoom:
                packet.End();
                Leave(session);
                break;
            default:
                Drop(session, $"unknown message type {(byte)kind}");
                break;
        }
    }

    /// <summary>The hot path: checks a match message and passes it to the room's other seats, stamped with the sender's seat.</summary>
    private void Relay(Session session, PacketReader packet, DeliveryMethod delivery, double now)
    {
        if (!session.MatchRate.TryTake(now))
        {
            Drop(session, "too many match messages");
            return;
        }

        var payload = packet.Rest();
        if (payload.Length is 0 or > Limits.MaxMatchMessageLength || !Limits.IsPrintableAscii(payload))
        {
            Drop(session, "match message is not short printable text");
            return;
        }

        if (!session.IsSignedIn)
        {
            Drop(session, "match message before sign-in");
            return;
        }

        // A message that arrives after its sender left the room is late, not hostile: it goes nowhere.
        if (session.Room is not { } room)
        {
            return;
        }

        relayed++;
        PacketWriter.Start(writer, ServerKind.Match).PutByte((byte)session.Seat);
        writer.Put(payload);
        var method = delivery == DeliveryMethod.Unreliable ? DeliveryMethod.Unreliable : DeliveryMethod.ReliableOrdered;
        for (int seat = 0; seat < room.SeatCount; seat++)
        {
            if (room.At(seat) is { } other && other != session)
            {
                other.Peer.Send(writer, method);
            }
        }
    }

    /// <summary>Disconnects a client that broke the protocol; its room hears that it left, and everyone else plays on.</summary>
    private void Drop(Session session, string reason)
    {
        log.Error("dropped", ("peer", session.Peer.ToString()), ("player", session.IsSignedIn ? session.PlayerKey : null), ("reason", reason));
        Close(session, reason);

        // Best effort: the reason may or may not arrive before the connection closes.
        session.Peer.Send(PacketWriter.Start(writer, ServerKind.Closing).PutNotice(reason), DeliveryMethod.ReliableOrdered);
        session.Peer.Disconnect();
    }

    private void Send(Session session, NetDataWriter packet)
    {
        if (session.State != SessionState.Closed)
        {
            session.Peer.Send(packet, DeliveryMethod.ReliableOrdered);
        }
    }
}
