using System.Text;

namespace Brassveil.Services.Tests.Network;

/// <summary>
/// Several sockets on one port: the kernel hands each player to one of them, so the two players of
/// a room may sit on different sockets; rooms must still pair, stamp and keep to themselves.
/// </summary>
public sealed class SharedPortTests : IDisposable
{
    private readonly TestServer server = new(new ServerOptions { Sockets = 4 });
    private readonly TestPlayer[] players;

    public SharedPortTests()
    {
        players = [.. new[] { "Ann", "Bob", "Cid", "Dee", "Eve", "Fay" }.Select(name => new TestPlayer(server.Port, name))];
        foreach (var player in players)
        {
            Assert.True(player.SignIn().Ok);
        }
    }

    [Fact]
    public void Each_room_hears_only_its_own_players_each_stamped_with_its_seat()
    {
        var rooms = players.Chunk(2).ToArray();
        foreach (var room in rooms)
        {
            Pump.QuickMatch(room[0], room[1]);
        }

        foreach (var player in players)
        {
            // Reliable, so a datagram lost on a busy machine cannot leave a player waiting for nothing.
            player.Client.RealTime.SendMessageToAll(true, Encoding.ASCII.GetBytes($"4:{player.Client.DisplayName}"));
        }

        Pump.Until(() => players.All(p => p.Room.Messages.Count >= 1), "every player hears its opponent", players);
        Pump.For(TimeSpan.FromMilliseconds(200), players);
        foreach (var room in rooms)
        {
            foreach (var (me, other) in new[] { (room[0], room[1]), (room[1], room[0]) })
            {
                Assert.Equal([(other.Client.RealTime.GetSelf()!.ParticipantId, $"4:{other.Client.DisplayName}")], me.Room.Messages);
            }
        }
    }

    public void Dispose()
    {
        foreach (var player in players)
        {
            player.Dispose();
        }

        server.Dispose();
    }
}
