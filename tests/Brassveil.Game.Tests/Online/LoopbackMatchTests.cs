/*
 * Plays a whole match between two phones through a real GameServer on the loopback address, with a
 * SQLite player store and network clients in place of the in-memory services. The answers come in
 * real time, so waiting is bounded by the wall clock here and not by a number of frames. The
 * server and the two installations keep their data in separate folders under one temporary folder.
 */
using System.Net;
using Brassveil.Runtime;
using Brassveil.Services;
using Brassveil.Services.Client;
using Brassveil.Services.Protocol;
using Brassveil.Services.Storage;

namespace Brassveil.Game.Tests.Online;

public sealed class LoopbackMatchTests
{
    /// <summary>Frames run back to back with a short sleep, so the server's answers can arrive between them.</summary>
    private static void StepUntil(Func<bool> done, string what, params MatchPhone[] phones)
    {
        // Twenty seconds of real time; past that, the assertion in the loop fails and names what
        // was awaited.
        var giveUp = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < giveUp, $"{what} did not happen");
            foreach (var phone in phones)
            {
                phone.Host.Step();
            }

            Thread.Sleep(2);
        }
    }

    [Fact]
    public void TwoGamesAndTheServerPlayOneMatchToOneOutcome()
    {
        string folder = Directory.CreateTempSubdirectory("brassveil-loopback-").FullName;
        // Port 0 lets the system pick a free port, so the server must be started before
        // server.Port can be given to the clients.
        using var server = new GameServer(
            new ServerOptions { Port = 0, BindAddress = IPAddress.Loopback },
            SqlitePlayerStore.InFolder(Directory.CreateDirectory(Path.Combine(folder, "server")).FullName),
            new ServiceLog(_ => { }));
        Assert.True(server.Start());
        using var clientA = Client(folder, "a", "Ada7", server.Port);
        using var clientB = Client(folder, "b", "Bo", server.Port);
        var a = new MatchPhone(clientA, seed: 1, Path.Combine(folder, "a"));
        var b = new MatchPhone(clientB, seed: 2, Path.Combine(folder, "b"));

        StepUntil(() => a.Facade.IsMultiplayer && b.Facade.IsMultiplayer, "the room connecting", a, b);
        // Whoever reached the queue first is listed first and leads, the same on both phones.
        Assert.NotEqual(a.Facade.IsServer, b.Facade.IsServer);
        Assert.Equal(a.Facade.Participants.Select(a.Label), b.Facade.Participants.Select(b.Label));
        Assert.Equal(["Ada", "Bo"], b.Facade.Participants.Select(b.Label).Order());
        Assert.Equal(a.Facade.IsServer, a.Facade.Participants[0].IsLocalPlayer);
        MatchPhone.Step(2f, a, b);

        // B hears of A's loss before losing its own ball, which settles the order of the two
        // losses on both phones.
        a.LoseBall();
        StepUntil(() => b.Facade.CurrentMatch?.OpponentLossTime is not null, "B learning of A's loss", a, b);
        b.LoseBall();
        StepUntil(() => a.Finished is not null && b.Finished is not null, "both phones deciding", a, b);

        var (ra, rb) = (a.Finished!, b.Finished!);
        Assert.Equal(("Ada7", "Bo"), (ra.LocalName, ra.OpponentName));
        Assert.Equal((ra.LocalScore, ra.OpponentScore), (rb.OpponentScore, rb.LocalScore));
        // With equal scores the comparison is false and A is expected to lose, because its ball
        // was lost first.
        Assert.Equal(ra.LocalScore > ra.OpponentScore ? ("win", "lose") : ("lose", "win"), (ra.Result, rb.Result));
        Assert.Empty(a.Errors.Concat(b.Errors));
    }

    private static NetworkGameServices Client(string folder, string installation, string name, int port)
    {
        string data = Path.Combine(folder, installation);
        Directory.CreateDirectory(data);
        // The identity is kept in the installation's own folder, so two folders make two different
        // players.
        var client = new NetworkGameServices(ServiceAddress.Loopback(port), InstallationIdentity.LoadOrCreate(data), name, new Log());
        Assert.Null(client.SetDisplayName(name));
        return client;
    }
}
