/*
 * Installs OnlineServices into worlds and checks which client GameServices.For then returns. One
 * test walks through the sources of the setting with a single world; the other installs two worlds
 * on the same port and signs both in, so that one hosts and the other joins. Both use the
 * temporary folder as the data folder, and afterwards look at which files were left there.
 */
using System.Net;
using System.Net.Sockets;
using Brassveil.Game.Platform;
using Brassveil.Runtime;
using Brassveil.Services.Client;

namespace Brassveil.Desktop.Tests;

/// <summary>Which game services a run gets: the command line, then the data folder's setting, then the default.</summary>
public sealed class OnlineServicesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every case, so each row starts with an empty folder and no
    /// settings or secret from another row. Dispose removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("brassveil-online-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Theory]
    [InlineData(null, null, false, "offline")]
    [InlineData("none", null, true, "offline")]
    [InlineData(null, """{"service": "none"}""", true, "offline")]
    [InlineData("127.0.0.1:1", null, false, "network")]
    [InlineData(null, """{"service": "127.0.0.1:1"}""", false, "network")]
    [InlineData("none", """{"service": "127.0.0.1:1"}""", false, "offline")]
    [InlineData("no-port", null, false, "offline, with an error")]
    [InlineData(null, "{ not json", false, "offline, with an error")]
    public void The_service_comes_from_the_command_line_then_the_settings_file(string? requested, string? settings, bool hostByDefault, string expected)
    {
        // A null row leaves the file out altogether, which is how the command line and the default
        // are tested by themselves.
        if (settings is not null)
        {
            File.WriteAllText(Path.Combine(folder, OnlineServices.SettingsFileName), settings);
        }

        var world = new World(new WorldOptions());
        var errors = new List<string>();
        world.Log.Written += e =>
        {
            if (e.Level == LogLevel.Error)
            {
                errors.Add(e.Message);
            }
        };

        using (OnlineServices.Install(world, requested, hostByDefault, folder))
        {
            var client = GameServices.For(world);
            // The client's type decides first, and errors only split the offline results. For
            // "no-port" the client is not networked and an error was logged, so the label is
            // "offline, with an error".
            string got = client is NetworkGameServices ? "network" : errors.Count > 0 ? "offline, with an error" : "offline";
            Assert.Equal(expected, got);
        }

        // Only a networked run makes an installation secret.
        Assert.Equal(expected == "network", File.Exists(Path.Combine(folder, InstallationIdentity.SecretFileName)));
    }

    [Fact]
    public void With_no_setting_the_first_copy_hosts_the_service_and_a_second_copy_joins_it()
    {
        // Both copies must be given the same port, since the second finds the first through it.
        int port = FreeUdpPort();
        string second = Directory.CreateTempSubdirectory("brassveil-online-").FullName;
        try
        {
            var worlds = new[] { new World(new WorldOptions()), new World(new WorldOptions()) };
            // Order matters: the first install takes the port and hosts, the second finds it taken
            // and joins. Leaving the try block disposes them in reverse, so the joining copy
            // closes before its host, and both before the second folder is deleted.
            using var hosting = OnlineServices.Install(worlds[0], null, hostByDefault: true, folder, port);
            using var joining = OnlineServices.Install(worlds[1], null, hostByDefault: true, second, port);
            Assert.True(hosting.IsHosting);
            Assert.False(joining.IsHosting);

            var clients = worlds.Select(GameServices.For).ToArray();
            var signedIn = new List<bool>();
            Assert.Null(clients[0].SetDisplayName("Ann"));
            Assert.Null(clients[1].SetDisplayName("Bob"));
            foreach (var client in clients)
            {
                client.Authenticate((ok, _) => signedIn.Add(ok));
            }

            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
            // Sign-in results are collected while each client's callbacks are dispatched here, so
            // both clients need pumping on every pass. Rethrowing makes an exception inside a
            // callback fail the test. If 15 seconds run out, the list is short and the comparison
            // below fails.
            while (signedIn.Count < 2 && DateTime.UtcNow < deadline)
            {
                foreach (var client in clients)
                {
                    client.DispatchCallbacks(e => throw e);
                }

                Thread.Sleep(2);
            }

            Assert.Equal([true, true], signedIn);
            // The database belongs to the host alone; the joining copy must not create a services
            // folder of its own.
            Assert.True(File.Exists(Path.Combine(folder, "services", "services.db")));
            Assert.False(Directory.Exists(Path.Combine(second, "services")));
        }
        finally
        {
            Directory.Delete(second, true);
        }
    }

    private static int FreeUdpPort()
    {
        // Binding to port 0 makes the system pick a free port. The socket is closed on return,
        // which leaves the number free for the hosting copy to bind.
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
