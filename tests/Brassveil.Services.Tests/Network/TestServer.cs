using System.Collections.Concurrent;
using System.Net;
using Brassveil.Services.Storage;

namespace Brassveil.Services.Tests.Network;

/// <summary>A game-services server on a free loopback port with its own SQLite file; its log lines are kept for the test.</summary>
public sealed class TestServer : IDisposable
{
    private readonly GameServer server;

    public TestServer(ServerOptions? options = null, string? dataFolder = null, int port = 0)
    {
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("brassveil-server-").FullName;
        options ??= new ServerOptions();
        if (port == 0 && options.Sockets > 1)
        {
            port = UnsharedPort();
        }

        Options = options with { Port = port, BindAddress = IPAddress.Loopback };
        server = new GameServer(Options, SqlitePlayerStore.InFolder(DataFolder), new ServiceLog(Lines.Enqueue));
        Assert.True(server.Start(), "the test server could not start");
    }

    public ServerOptions Options { get; }

    public string DataFolder { get; }

    public ConcurrentQueue<string> Lines { get; } = new();

    public int Port => server.Port;

    public int SignedInCount => server.SignedInCount;

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Sockets that share a port may be handed, for "any free port", one that another process's
    /// sharing sockets hold (test runs side by side), and the two servers then split each other's
    /// clients. A plain socket is only ever given a port nobody holds, so it picks the port.
    /// </summary>
    private static int UnsharedPort()
    {
        using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
