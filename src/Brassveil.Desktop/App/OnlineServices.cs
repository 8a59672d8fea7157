using System.Text.Json;
using Brassveil.Game.Platform;
using Brassveil.Runtime;
using Brassveil.Services;
using Brassveil.Services.Client;
using Brassveil.Services.Protocol;
using Brassveil.Services.Sponsor;
using Brassveil.Services.Storage;

namespace Brassveil.Desktop;

/// <summary>
/// Connects the game to its game services. The address comes from --service HOST:PORT, else from
/// services.json in the data folder ({"service": "HOST:PORT"}); "none" keeps the game offline with
/// the in-memory services. With neither, the game hosts the server itself on loopback when the
/// port is free, and otherwise joins the copy of the game that already hosts it there.
/// </summary>
internal sealed class OnlineServices : IDisposable
{
    public const string SettingsFileName = "services.json";

    /// <summary>The address value that keeps the game offline.</summary>
    public const string Offline = "none";

    private readonly GameServer? hosted;
    private readonly SponsorStandIn? sponsor;
    private readonly NetworkGameServices? client;
    private readonly StreamWriter? hostedLog;

    private OnlineServices(GameServer? hosted, SponsorStandIn? sponsor, NetworkGameServices? client, string? loopbackSponsor = null, StreamWriter? hostedLog = null)
    {
        this.hosted = hosted;
        this.sponsor = sponsor;
        this.client = client;
        this.hostedLog = hostedLog;
        LoopbackSponsorAddress = loopbackSponsor;
    }

    /// <summary>
    /// Where the sponsor stand-in answers when the services run on loopback by default: this copy's
    /// own, or the one of the copy that hosts them (same port, in TCP). Null otherwise.
    /// </summary>
    public string? LoopbackSponsorAddress { get; }

    /// <summary>Whether this copy of the game hosts the server.</summary>
    public bool IsHosting => hosted is not null;

    /// <summary>
    /// Installs the world's game services. <paramref name="requested"/> is the --service value;
    /// <paramref name="hostByDefault"/> says whether a run with no address hosts or joins the server
    /// on loopback (a window run) or stays offline (a headless run not asked to play online).
    /// </summary>
    /// <param name="defaultPort">The loopback port of the default; tests give a free one.</param>
    public static OnlineServices Install(World world, string? requested, bool hostByDefault, string dataFolder, int defaultPort = ServiceAddress.DefaultPort)
    {
        string? setting = requested ?? ReadSetting(dataFolder, world.Log);
        if (setting is null && !hostByDefault || string.Equals(setting, Offline, StringComparison.OrdinalIgnoreCase))
        {
            return StayOffline(world);
        }

        ServiceAddress address;
        GameServer? hosted = null;
        SponsorStandIn? sponsor = null;
        StreamWriter? hostedLog = null;
        if (setting is null)
        {
            address = ServiceAddress.Loopback(defaultPort);
            hosted = TryHost(dataFolder, address.Port, world.Log, out sponsor, out hostedLog);
        }
        else if (!ServiceAddress.TryParse(setting, out var parsed, out string error))
        {
            world.Log.Error($"The game-services address is not usable ({error}); the game stays offline");
            return StayOffline(world);
        }
        else
        {
            address = parsed;
        }

        var identity = InstallationIdentity.LoadOrCreate(dataFolder);
        var client = new NetworkGameServices(address, identity, Environment.UserName, world.Log);
        GameServices.Install(world, client);
        world.Log.Info(hosted is null ? $"Game services: using the server at {address}" : $"Game services: hosting the server on {address}");
        string? loopbackSponsor = setting is not null ? null
            : hosted is not null ? sponsor?.BaseAddress.GetLeftPart(UriPartial.Authority)
            : $"http://127.0.0.1:{address.Port}";
        return new OnlineServices(hosted, sponsor, client, loopbackSponsor, hostedLog);
    }

    /// <summary>No service at all: the game says it is offline rather than pretending to be signed in.</summary>
    private static OnlineServices StayOffline(World world)
    {
        GameServices.Install(world, new InMemoryGameServices(PlayerNames.Suggest(Environment.UserName)) { IsOffline = true });
        return new OnlineServices(null, null, null);
    }

    public void Dispose()
    {
        client?.Dispose();
        sponsor?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        hosted?.Dispose();
        hostedLog?.Dispose();
    }

    private static GameServer? TryHost(string dataFolder, int port, Log log, out SponsorStandIn? sponsor, out StreamWriter? logFile)
    {
        sponsor = null;
        logFile = null;
        if (!PortIsFree(port))
        {
            // Another copy of the game hosts it: this one joins, and keeps no server files of its own.
            return null;
        }

        string folder = Path.Combine(dataFolder, "services");
        Directory.CreateDirectory(folder);
        logFile = new StreamWriter(Path.Combine(folder, "services.log"), append: true) { AutoFlush = true };
        var serviceLog = new ServiceLog(logFile.WriteLine);
        var server = new GameServer(new ServerOptions { Port = port, BindAddress = System.Net.IPAddress.Loopback }, SqlitePlayerStore.InFolder(folder), serviceLog);
        try
        {
            if (!server.Start())
            {
                // Another copy of the game hosts it: this one joins.
                server.Dispose();
                logFile.Dispose();
                logFile = null;
                return null;
            }
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException)
        {
            log.Error($"The game services could not be hosted: {e.Message}");
            server.Dispose();
            logFile?.Dispose();
            logFile = null;
            return null;
        }

        try
        {
            sponsor = SponsorStandIn.StartAsync(port, Environment.GetEnvironmentVariable(Services.Program.SponsorKeyVariable), serviceLog).GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            log.Info($"The sponsor stand-in could not listen on port {port}: {e.Message}");
        }

        return server;
    }

    private static bool PortIsFree(int port)
    {
        try
        {
            using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
            probe.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port));
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    private static string? ReadSetting(string dataFolder, Log log)
    {
        string path = Path.Combine(dataFolder, SettingsFileName);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            return json.RootElement.TryGetProperty("service", out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"{SettingsFileName} could not be read ({e.Message}); the game uses its default services");
            return null;
        }
    }
}
