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
        Options = (options ?? new ServerOptions()) with { Port = port, BindAddress = IPAddress.Loopback };
        server = new GameServer(Options, SqlitePlayerStore.InFolder(DataFolder), new ServiceLog(Lines.Enqueue));
        Assert.True(server.Start(), "the test server could not start");
    }

    public ServerOptions Options { get; }

    public string DataFolder { get; }

    public ConcurrentQueue<string> Lines { get; } = new();

    public int Port => server.Port;

    public int SignedInCount => server.SignedInCount;

    public void Dispose() => server.Dispose();
}
