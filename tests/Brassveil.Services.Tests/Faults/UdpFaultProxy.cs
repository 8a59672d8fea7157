using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Brassveil.Services.Tests.Faults;

/// <summary>
/// A UDP relay on loopback that sits between clients and a server and spoils the link: it drops a
/// share of the datagrams and delays each of the rest by a random time (which also reorders them),
/// in both directions, from one seed. <see cref="Cut"/> lets nothing through any more, as a link
/// that died. Each client gets its own upstream socket, so the server still sees one address per
/// client. Everything stops when the proxy is disposed.
/// </summary>
public sealed class UdpFaultProxy : IDisposable
{
    private readonly Socket front;
    private readonly IPEndPoint server;
    private readonly Random random;
    private readonly Lock gate = new();
    private readonly PriorityQueue<(Socket Via, EndPoint To, byte[] Data), long> due = new();
    private readonly Dictionary<EndPoint, Socket> upstreams = [];
    private readonly List<Thread> threads = [];
    private readonly AutoResetEvent scheduled = new(false);
    private readonly long start = Stopwatch.GetTimestamp();
    private volatile bool stopping;
    private volatile bool cut;

    public UdpFaultProxy(int serverPort, int seed, double loss, TimeSpan delay, TimeSpan jitter)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        random = new Random(seed);
        Loss = loss;
        Delay = delay;
        Jitter = jitter;
        front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 100 };
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Start(FrontLoop, "proxy front");
        Start(SendLoop, "proxy sender");
    }

    /// <summary>The port clients connect to instead of the server's.</summary>
    public int Port => ((IPEndPoint)front.LocalEndPoint!).Port;

    public double Loss { get; }

    public TimeSpan Delay { get; }

    public TimeSpan Jitter { get; }

    /// <summary>Datagrams dropped so far, both ways.</summary>
    public int Dropped { get; private set; }

    public int Passed { get; private set; }

    /// <summary>From now on every datagram is dropped, both ways.</summary>
    public void Cut() => cut = true;

    public void Dispose()
    {
        stopping = true;
        scheduled.Set();
        foreach (var thread in threads)
        {
            thread.Join();
        }

        front.Dispose();
        lock (gate)
        {
            foreach (var socket in upstreams.Values)
            {
                socket.Dispose();
            }
        }

        scheduled.Dispose();
    }

    private void Start(ThreadStart loop, string name)
    {
        var thread = new Thread(loop) { IsBackground = true, Name = name };
        threads.Add(thread);
        thread.Start();
    }

    private void FrontLoop()
    {
        var buffer = new byte[2048];
        while (!stopping)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int length;
            try
            {
                length = front.ReceiveFrom(buffer, ref from);
            }
            catch (SocketException)
            {
                continue;
            }

            Schedule(UpstreamFor(from), server, buffer.AsSpan(0, length));
        }
    }

    private Socket UpstreamFor(EndPoint client)
    {
        lock (gate)
        {
            if (upstreams.TryGetValue(client, out var socket))
            {
                return socket;
            }

            socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 100 };
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            upstreams[client] = socket;
            Start(() => BackLoop(socket, client), "proxy back");
            return socket;
        }
    }

    private void BackLoop(Socket upstream, EndPoint client)
    {
        var buffer = new byte[2048];
        while (!stopping)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int length;
            try
            {
                length = upstream.ReceiveFrom(buffer, ref from);
            }
            catch (SocketException)
            {
                continue;
            }

            Schedule(front, client, buffer.AsSpan(0, length));
        }
    }

    private void Schedule(Socket via, EndPoint to, ReadOnlySpan<byte> data)
    {
        lock (gate)
        {
            if (cut || random.NextDouble() < Loss)
            {
                Dropped++;
                return;
            }

            double ms = Delay.TotalMilliseconds + ((random.NextDouble() * 2) - 1) * Jitter.TotalMilliseconds;
            long at = Stopwatch.GetTimestamp() - start + (long)(Math.Max(0, ms) * Stopwatch.Frequency / 1000);
            due.Enqueue((via, to, data.ToArray()), at);
            Passed++;
        }

        scheduled.Set();
    }

    private void SendLoop()
    {
        while (!stopping)
        {
            (Socket Via, EndPoint To, byte[] Data) next;
            long wait;
            lock (gate)
            {
                if (!due.TryPeek(out next, out long at))
                {
                    wait = 50;
                }
                else
                {
                    long now = Stopwatch.GetTimestamp() - start;
                    wait = (at - now) * 1000 / Stopwatch.Frequency;
                    if (wait <= 0)
                    {
                        due.Dequeue();
                    }
                }
            }

            if (wait > 0)
            {
                scheduled.WaitOne((int)Math.Min(wait, 50));
                continue;
            }

            if (!cut)
            {
                try
                {
                    next.Via.SendTo(next.Data, next.To);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    // The other end is gone; a real link would lose this too.
                }
            }
        }
    }
}
