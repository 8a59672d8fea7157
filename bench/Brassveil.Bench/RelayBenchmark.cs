/*
 * Starts one or more game servers as child processes, loads them with simulated clients and prints
 * throughput, one-way latency and server CPU time. Run owns the servers and their data
 * directories; Measure spreads the clients over ClientGroup threads and moves them through setup,
 * sending and recording by setting flags that each group's loop reads. A SimulatedClient advances
 * only when its group polls and updates it: connecting leads to sign-in, then to a quick match,
 * then to a room, after which it may send. Latencies stay with the group that recorded them and
 * are merged once its thread has ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Brassveil.Services.Protocol;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Brassveil.Bench;

/// <summary>
/// Simulated players against one game-services server process on loopback: each signs in, pairs
/// into a room of two by quick match, and sends ten position messages a second. Every message
/// carries its send time, so the receiver measures the one-way time through the relay. The
/// clients run in manual mode, many to a thread, so thousands fit in one process.
/// </summary>
public sealed class RelayBenchmark : IBenchmark
{
    public string Name => "relay";

    /// <summary>
    /// Written by the servers' stderr callbacks and read by the measuring thread, hence volatile.
    /// With several servers it holds the latest load line from whichever wrote last.
    /// </summary>
    private static volatile string? LastLoad;

    public int Run(string[] args)
    {
        var settings = RelaySettings.Parse(args);
        if (settings is null)
        {
            Console.Error.WriteLine("usage: relay --clients N [--seconds S] [--threads T] [--rate MESSAGES_PER_SECOND] [--servers K] [--sockets K]");
            return 2;
        }

        var servers = new List<(Process Process, int Port, string Data)>();
        try
        {
            for (int i = 0; i < settings.Servers; i++)
            {
                int port = FreeUdpPort();
                string data = Directory.CreateTempSubdirectory("brassveil-relay-").FullName;
                // Listed as soon as it has started, so the finally block also ends the earlier
                // servers when a later one fails to start.
                servers.Add((StartServer(port, data, settings.Sockets), port, data));
            }

            return Measure(settings, servers.Select(s => s.Port).ToArray(), servers.Select(s => s.Process).ToArray());
        }
        finally
        {
            foreach (var (process, _, data) in servers)
            {
                if (!process.HasExited)
                {
                    process.Kill();
                    // Kill does not wait for the process to end, and a server still running could
                    // hold files open in the directory deleted below.
                    process.WaitForExit();
                }

                process.Dispose();
                Directory.Delete(data, true);
            }
        }
    }

    /// <summary>With several servers, each stands for one relay of the plan past one machine: consecutive pairs of clients share one.</summary>
    private static int Measure(RelaySettings settings, int[] ports, Process[] servers)
    {
        var groups = Enumerable.Range(0, settings.Threads).Select(t => new ClientGroup(t, settings)).ToArray();
        for (int i = 0; i < settings.Clients; i++)
        {
            // Clients are dealt to threads one by one but to servers in pairs. With two servers,
            // clients 0 and 1 go to the first, 2 and 3 to the second, 4 and 5 to the first again,
            // so each server has partners to match.
            groups[i % groups.Length].Add(new SimulatedClient(i, ports[i / 2 % ports.Length]));
        }

        using var stop = new CancellationTokenSource();
        var threads = groups.Select(g => new Thread(() => g.Run(stop.Token)) { IsBackground = true, Name = $"clients {g.Index}" }).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        // Everyone signs in and is paired before the measurement starts.
        var setupDeadline = DateTime.UtcNow + TimeSpan.FromSeconds(30 + (settings.Clients / 200.0));
        // On a loaded machine a few clients may miss their setup; the run goes on with 99 % in rooms and says how many.
        while (groups.Sum(g => g.InRoom) < settings.Clients * 0.99)
        {
            // A dead server or a failed group ends the wait at once instead of running out the
            // deadline, which is 35 s for 1,000 clients.
            if (DateTime.UtcNow > setupDeadline || servers.Any(s => s.HasExited) || groups.Any(g => g.Failure is not null))
            {
                Console.Error.WriteLine(groups.Select(g => g.Failure).FirstOrDefault(f => f is not null) ?? (servers.Any(s => s.HasExited) ? "a server exited" : "setup timed out"));
                Console.Error.WriteLine($"setup did not finish: {groups.Sum(g => g.SignedIn)} signed in, {groups.Sum(g => g.InRoom)} in rooms");
                // The threads are not joined on this path; being background threads, they do not
                // keep the process alive.
                stop.Cancel();
                return 1;
            }

            Thread.Sleep(50);
        }

        foreach (var g in groups)
        {
            g.Sending = true;
        }

        // Messages flow for two seconds before any are counted, which keeps the start of sending
        // out of the figures.
        Thread.Sleep(2000);
        foreach (var g in groups)
        {
            g.Recording = true;
        }

        var cpuBefore = servers.Select(CpuOf).ToArray();
        var watch = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(settings.Seconds));
        foreach (var g in groups)
        {
            g.Recording = false;
        }

        // The measured time is used, not the requested one, because a sleep can overrun and the
        // rates are divided by this.
        double seconds = watch.Elapsed.TotalSeconds;
        double[] cpuEach = [.. servers.Select((s, i) => (CpuOf(s) - cpuBefore[i]).TotalSeconds)];
        double cpu = cpuEach.Sum();
        stop.Cancel();
        // The groups' lists and counters have no locks, so they are read only after their threads
        // have ended.
        foreach (var thread in threads)
        {
            thread.Join();
        }

        var latencies = groups.SelectMany(g => g.Latencies).ToArray();
        Array.Sort(latencies);
        long sent = groups.Sum(g => g.SentWhileRecording);
        double p50 = latencies.Length == 0 ? double.NaN : latencies[latencies.Length / 2];
        // Nearest rank: of 250 sorted samples, 0.99 * 250 = 247.5 rounds up to 248, which is index
        // 247. A single sample gives index 0.
        double p99 = latencies.Length == 0 ? double.NaN : latencies[(int)Math.Min(latencies.Length - 1, Math.Ceiling(latencies.Length * 0.99) - 1)];
        Print("clients", settings.Clients);
        Print("clients_in_rooms", groups.Sum(g => g.InRoom));
        // Counts messages received while recording, since each one adds a latency.
        Print("messages_per_second", latencies.Length / seconds);
        Print("p99_ms", p99);
        // 100 stands for one core fully used; the servers' times are added, so several servers or
        // threads can exceed it.
        Print("server_cpu_percent", cpu / seconds * 100);
        Print("p50_ms", p50);
        Print("sent_per_second", sent / seconds);
        // Approximate at the edges: a message sent just before recording but received during it
        // counts as delivered only, and one still under way at the end counts as sent only.
        Print("delivered_share", sent == 0 ? 0 : latencies.Length / (double)sent);
        // For example, 2 s of CPU time over 100,000 delivered messages is 20 us each.
        Print("server_cpu_us_per_message", latencies.Length == 0 ? 0 : cpu * 1e6 / latencies.Length);
        Print("client_threads", settings.Threads);
        Print("servers", servers.Length);
        Print("busiest_server_cpu_percent", cpuEach.Max() / seconds * 100);
        Console.WriteLine($"server_loop: {LastLoad ?? "(no load line yet)"}");
        return 0;
    }

    private static TimeSpan CpuOf(Process process)
    {
        // Process caches its figures, so without the refresh a second reading could repeat the
        // first and the difference would be zero.
        process.Refresh();
        return process.TotalProcessorTime;
    }

    private static void Print(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###}"));

    /// <summary>
    /// Runs the server assembly through the dotnet command, bound to loopback. Both output streams
    /// are redirected and must be read to the end, or a full pipe would block the server.
    /// </summary>
    private static Process StartServer(int port, string data, int sockets)
    {
        string dll = typeof(Services.GameServer).Assembly.Location;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { dll, "--port", port.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--bind", "127.0.0.1", "--no-sponsor", "--sockets", sockets.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");

        // Its log is not part of the figures, except for the network thread's own account of its time.
        process.ErrorDataReceived += (_, e) =>
        {
            // Data is null when the stream closes; the comparison with true then fails and the
            // last load line is kept.
            if (e.Data?.Contains("\"event\":\"load\"", StringComparison.Ordinal) == true)
            {
                LastLoad = e.Data;
            }
        };
        // Reads and drops standard output only to keep its pipe from filling.
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return process;
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. The socket is closed on return, which
    /// leaves the port for the server to bind.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    private sealed record RelaySettings(int Clients, double Seconds, int Threads, double Rate, int Servers, int Sockets)
    {
        /// <summary>
        /// Reads name and value pairs over the defaults; no arguments at all is valid. An unknown
        /// name, a value that does not parse or one out of range gives null, and so does a name
        /// left without a value: "--clients 500 --seconds" has three arguments, an odd count.
        /// </summary>
        public static RelaySettings? Parse(string[] args)
        {
            int clients = 1000;
            double seconds = 10;
            int threads = Math.Max(1, Environment.ProcessorCount / 2);
            double rate = 10;
            int servers = 1;
            int sockets = 1;
            for (int i = 0; i + 1 < args.Length; i += 2)
            {
                bool ok = args[i] switch
                {
                    "--clients" => int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out clients) && clients >= 2,
                    "--seconds" => double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out seconds) && seconds > 0,
                    "--threads" => int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out threads) && threads > 0,
                    "--rate" => double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out rate) && rate > 0,
                    "--servers" => int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out servers) && servers > 0,
                    "--sockets" => int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out sockets) && sockets > 0,
                    _ => false,
                };
                if (!ok)
                {
                    return null;
                }
            }

            return args.Length % 2 == 0 ? new RelaySettings(clients, seconds, threads, rate, servers, sockets) : null;
        }
    }

    /// <summary>The clients one thread drives: it receives, sends what is due and flushes, round and round.</summary>
    private sealed class ClientGroup(int index, RelaySettings settings)
    {
        /// <summary>
        /// Filled before the thread starts and unchanged after that, because the measuring thread
        /// enumerates it for its counts while the group's thread is looping over it.
        /// </summary>
        private readonly List<SimulatedClient> clients = [];
        private readonly List<double> latencies = [];

        public int Index { get; } = index;

        /// <summary>
        /// This flag and Recording are set by the measuring thread and read by the group's thread
        /// on its passes; volatile makes the change visible there.
        /// </summary>
        public volatile bool Sending;

        public volatile bool Recording;

        public int SignedIn => clients.Count(c => c.IsSignedIn);

        public int InRoom => clients.Count(c => c.InRoom);

        public long SentWhileRecording { get; private set; }

        public IReadOnlyList<double> Latencies => latencies;

        public void Add(SimulatedClient client) => clients.Add(client);

        /// <summary>Why this group's thread ended early, if it did (out of sockets, say).</summary>
        public volatile string? Failure;

        /// <summary>
        /// Thread entry point. The two exception types caught end only this group and leave their
        /// message for Measure's setup loop; any other would go unhandled and bring down the
        /// process.
        /// </summary>
        public void Run(CancellationToken stop)
        {
            try
            {
                Drive(stop);
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or InvalidOperationException)
            {
                Failure = e.Message;
            }
        }

        private void Drive(CancellationToken stop)
        {
            var random = new Random(Index);
            // Clock ticks between two sends of one client: at 10 messages a second and a 10 MHz
            // clock, 1,000,000 ticks.
            long interval = (long)(Stopwatch.Frequency / settings.Rate);
            foreach (var client in clients)
            {
                client.Start();
                // A random first due time within one interval spreads the clients' sends instead
                // of bunching them. The seed is the group's index, so the offsets repeat from run
                // to run.
                client.NextSend = Stopwatch.GetTimestamp() + random.NextInt64(interval);
            }

            long last = Stopwatch.GetTimestamp();
            while (!stop.IsCancellationRequested)
            {
                long now = Stopwatch.GetTimestamp();
                float elapsedMs = (float)((now - last) * 1000.0 / Stopwatch.Frequency);
                last = now;
                // Read once per pass, so that receiving and sending within the pass agree on
                // whether they count.
                bool recording = Recording;
                foreach (var client in clients)
                {
                    client.Poll(recording ? latencies : null);
                    if (Sending && client.InRoom && now >= client.NextSend)
                    {
                        client.SendPosition();
                        // Steps from the due time, not from now, so a late pass does not lower the
                        // rate. A client that is behind sends one message per pass until it has
                        // caught up.
                        client.NextSend += interval;
                        if (recording)
                        {
                            SentWhileRecording++;
                        }
                    }

                    // In manual mode the library has no thread of its own; its timers advance and
                    // its queued packets go out through this call.
                    client.Update(elapsedMs);
                }

                // A quick pass leaves the core to the server: the figures are the server's, not the clients' spin.
                if (Stopwatch.GetTimestamp() - now < Stopwatch.Frequency / 1000)
                {
                    Thread.Sleep(1);
                }
            }

            foreach (var client in clients)
            {
                client.Stop();
            }
        }
    }

    /// <summary>One simulated game: a LiteNetLib peer in manual mode that signs in, queues for a match and sends positions.</summary>
    private sealed class SimulatedClient
    {
        private readonly EventBasedNetListener listener = new();
        private readonly NetManager manager;
        /// <summary>
        /// Reused for every packet this client builds, which works because one thread drives the
        /// client.
        /// </summary>
        private readonly NetDataWriter writer = new();
        private readonly int number;
        private readonly int port;
        private NetPeer? peer;
        private List<double>? sink;

        public SimulatedClient(int number, int port)
        {
            this.number = number;
            this.port = port;
            // AutoRecycle takes the reader back after the receive event, so Receive must not keep
            // it or its span. The small packet pool limits memory, as every client has its own
            // manager.
            manager = new NetManager(listener) { AutoRecycle = true, DisconnectTimeout = 30000, PacketPoolSize = 16, IPv6Enabled = false };
            listener.PeerConnectedEvent += _ => SignIn();
            listener.NetworkReceiveEvent += (_, reader, _, _) => Receive(reader);
        }

        public bool IsSignedIn { get; private set; }

        public bool InRoom { get; private set; }

        public long NextSend { get; set; }

        public void Start()
        {
            // Port 0 gives each client a local port chosen by the system, so many can run in one
            // process.
            manager.StartInManualMode(0);
            writer.Reset();
            writer.Put(Limits.ConnectionKey);
            peer = manager.Connect("127.0.0.1", port, writer);
        }

        public void Poll(List<double>? latencies)
        {
            // Set before polling, because PollEvents calls Receive on this same thread; null means
            // that arriving match messages are ignored.
            sink = latencies;
            manager.PollEvents();
        }

        public void Update(float elapsedMs) => manager.ManualUpdate(elapsedMs);

        public void Stop() => manager.Stop();

        public void SendPosition()
        {
            // A position message whose x is the send time: printable, short, and readable on arrival.
            PacketWriter.Start(writer, ClientKind.Match);
            writer.Put(System.Text.Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"0:{Stopwatch.GetTimestamp()}:0")));
            // Unreliable messages are not sent again when lost, so a loss shows in delivered_share
            // rather than as added latency.
            peer?.Send(writer, DeliveryMethod.Unreliable);
        }

        private void SignIn()
        {
            string name = string.Create(CultureInfo.InvariantCulture, $"bench{number}");
            // The number is padded to eight digits, so the secrets differ between clients but keep
            // one length.
            string secret = string.Create(CultureInfo.InvariantCulture, $"bench-secret-{number:D8}-xxxxxxxxxxxxxxxxxxxxxxxx");
            peer!.Send(PacketWriter.Start(writer, ClientKind.SignIn).PutName(name).PutText(secret), DeliveryMethod.ReliableOrdered);
        }

        private void Receive(NetPacketReader reader)
        {
            var kind = (ServerKind)reader.GetByte();
            switch (kind)
            {
                case ServerKind.SignedIn:
                    IsSignedIn = reader.GetByte() == 1;
                    if (IsSignedIn)
                    {
                        // Queued only after an accepted sign-in; a refused client stays out of a
                        // room and counts against the 99 % setup needs.
                        peer!.Send(PacketWriter.Start(writer, ClientKind.QuickMatch).PutInt(0), DeliveryMethod.ReliableOrdered);
                    }

                    break;
                case ServerKind.RoomConnected:
                    // Not cleared again, so the count covers clients that have entered a room,
                    // even if they left it later.
                    InRoom = true;
                    break;
                case ServerKind.Match when sink is not null:
                    reader.GetByte();
                    var text = reader.GetRemainingBytesSpan();
                    // Skips the two bytes before the time and finds the colon after it: in
                    // "0:123:0" the search finds index 3 of the rest, end becomes 5 and the slice
                    // is "123".
                    int end = text[2..].IndexOf((byte)':') + 2;
                    if (long.TryParse(text[2..end], NumberStyles.None, CultureInfo.InvariantCulture, out long sentAt))
                    {
                        // Both times come from the same machine's Stopwatch, so they can be
                        // subtracted: 15,000 ticks at 10 MHz are 1.5 ms. The wait until the
                        // receiver's next poll is included.
                        sink.Add((Stopwatch.GetTimestamp() - sentAt) * 1000.0 / Stopwatch.Frequency);
                    }

                    break;
            }
        }
    }
}
