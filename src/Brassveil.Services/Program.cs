using System.CommandLine;
using System.Net;
using System.Runtime.InteropServices;
using Brassveil.Services.Protocol;
using Brassveil.Services.Sponsor;
using Brassveil.Services.Storage;

namespace Brassveil.Services;

/// <summary>The game-services server as its own program; it runs until SIGTERM or Ctrl+C.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var port = new Option<int>("--port") { Description = "UDP port of the game protocol; the sponsor stand-in takes the same number in TCP", DefaultValueFactory = _ => ServiceAddress.DefaultPort, HelpName = "P" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the SQLite database", HelpName = "DIR" };
        var database = new Option<string?>("--database") { Description = "Keep players in PostgreSQL instead: postgres://user:password@host:port/database", HelpName = "URL" };
        var bind = new Option<string>("--bind") { Description = "Address to listen on", DefaultValueFactory = _ => "0.0.0.0", HelpName = "ADDRESS" };
        var sponsorPort = new Option<int?>("--sponsor-port") { Description = "TCP port of the sponsor stand-in on loopback (default: --port)", HelpName = "P" };
        var noSponsor = new Option<bool>("--no-sponsor") { Description = "Do not answer the sponsor form post" };
        var sockets = new Option<int>("--sockets") { Description = "Sockets sharing the UDP port, each with its own threads (more than one lets the port be shared)", DefaultValueFactory = _ => 1, HelpName = "K" };
        var root = new RootCommand("Brassveil game services") { port, dataDir, database, bind, sponsorPort, noSponsor, sockets };
        int code = 0;
        root.SetAction(result =>
        {
            if (!IPAddress.TryParse(result.GetValue(bind), out var address))
            {
                Console.Error.WriteLine("--bind needs an IP address");
                code = 2;
                return;
            }

            if (result.GetValue(port) is < 1 or > 65535)
            {
                Console.Error.WriteLine("--port needs a port from 1 to 65535");
                code = 2;
                return;
            }

            if (result.GetValue(sockets) is < 1 or > 64)
            {
                Console.Error.WriteLine("--sockets needs a count from 1 to 64");
                code = 2;
                return;
            }

            var options = new ServerOptions { Port = result.GetValue(port), BindAddress = address, Sockets = result.GetValue(sockets) };
            code = Serve(options, result.GetValue(dataDir), result.GetValue(database), result.GetValue(noSponsor) ? null : result.GetValue(sponsorPort) ?? options.Port);
        });

        int parsed = root.Parse(args).Invoke();
        return parsed != 0 ? parsed : code;
    }

    private static int Serve(ServerOptions options, string? dataDir, string? database, int? sponsorPort)
    {
        var log = ServiceLog.ToStandardError();
        IPlayerStore store;
        try
        {
            store = OpenStore(dataDir, database);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error("store_unusable", ("error", e.Message));
            return 1;
        }

        using var stop = new ManualResetEventSlim();
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var server = new GameServer(options, store, log);
        try
        {
            if (!server.Start())
            {
                log.Error("port_in_use", ("port", options.Port));
                return 1;
            }
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException)
        {
            log.Error("store_unusable", ("error", e.Message));
            return 1;
        }

        SponsorStandIn? sponsor = null;
        if (sponsorPort is { } p)
        {
            sponsor = SponsorStandIn.StartAsync(p, Environment.GetEnvironmentVariable(SponsorKeyVariable), log).GetAwaiter().GetResult();
        }

        stop.Wait();
        log.Info("stopping");
        sponsor?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;

        void Stop(PosixSignalContext context)
        {
            // The process ends when Main returns, after the store has written what it was given.
            context.Cancel = true;
            stop.Set();
        }
    }

    /// <summary>The sponsor access key, when the stand-in should accept only that one.</summary>
    public const string SponsorKeyVariable = "BRASSVEIL_SPONSOR_KEY";

    private static IPlayerStore OpenStore(string? dataDir, string? database)
    {
        if (database is not null)
        {
            return new PostgresPlayerStore(PostgresPlayerStore.ConnectionStringFromUrl(database));
        }

        string folder = Path.GetFullPath(dataDir ?? "services-data");
        Directory.CreateDirectory(folder);
        return SqlitePlayerStore.InFolder(folder);
    }
}
