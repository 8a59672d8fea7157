/*
 * Runs real clients against a test server, some through a UDP proxy that drops, delays or cuts
 * traffic, and checks what each side is told. A test signs its players in, pairs them by quick
 * match, causes a fault and then pumps the clients until the expected outcome arrives. The server
 * field is made anew for each test, since xUnit builds a new instance of the class every time.
 */
using Brassveil.Services.Tests.Network;

namespace Brassveil.Services.Tests.Faults;

/// <summary>Rooms over links that lose, delay and die, and a server that restarts under a match.</summary>
public sealed class LinkFaultTests : IDisposable
{
    /// <summary>
    /// Short, so that the tests which wait for a dead link to be noticed finish quickly.
    /// </summary>
    private static readonly TimeSpan ShortTimeout = TimeSpan.FromSeconds(1);

    private readonly TestServer server = new(new ServerOptions { DisconnectTimeout = ShortTimeout });

    public void Dispose() => server.Dispose();

    [Fact]
    public void Over_a_lossy_jittery_link_a_room_still_forms_and_reliable_messages_arrive_in_order()
    {
        // The server keeps its usual disconnect timeout here: with pings a second apart, a one-second
        // timeout would drop a player whenever one ping is lost, and this test is about delivery.
        using var steady = new TestServer();
        using var proxy = new UdpFaultProxy(steady.Port, seed: 7, loss: 0.2, delay: TimeSpan.FromMilliseconds(100), jitter: TimeSpan.FromMilliseconds(50));
        using var ann = new TestPlayer(proxy.Port, "Ann");
        using var bob = new TestPlayer(proxy.Port, "Bob");
        Assert.True(ann.SignIn().Ok);
        Assert.True(bob.SignIn().Ok);
        Pump.QuickMatch(ann, bob);

        string[] sent = [.. Enumerable.Range(1, 20).Select(i => $"4:{i}")];
        foreach (string text in sent)
        {
            ann.Client.RealTime.SendMessageToAll(true, System.Text.Encoding.ASCII.GetBytes(text));
        }

        Pump.Until(() => bob.Room.Messages.Count == sent.Length, "every reliable message crosses", ann, bob);
        // Comparing the whole list catches reordered and repeated messages, which the count alone
        // would miss.
        Assert.Equal(sent, bob.Room.Messages.Select(m => m.Text));
        // Without this check the test could pass on a link that never lost anything.
        Assert.True(proxy.Dropped > 0, "the proxy dropped nothing, so the link was not lossy");
    }

    [Fact]
    public void A_player_whose_link_dies_mid_match_counts_as_left_on_both_sides()
    {
        using var proxy = new UdpFaultProxy(server.Port, seed: 3, loss: 0, delay: TimeSpan.Zero, jitter: TimeSpan.Zero);
        using var ann = new TestPlayer(proxy.Port, "Ann");
        // Bob bypasses the proxy, so cutting it silences Ann alone.
        using var bob = new TestPlayer(server.Port, "Bob");
        // Each end notices the silence by its own timeout, so the client needs the short one as
        // well as the server.
        ann.Client.DisconnectTimeout = ShortTimeout;
        Assert.True(ann.SignIn().Ok);
        Assert.True(bob.SignIn().Ok);
        Pump.QuickMatch(ann, bob);
        // Taken while Ann is still in the room, since the wait below needs her id after the cut.
        string annId = ann.Client.RealTime.GetSelf()!.ParticipantId;

        proxy.Cut();
        Pump.Until(() => bob.Room.Events.Contains($"participant left {annId}") && ann.Lost.Count == 1, "both sides give up on the dead link", ann, bob);

        Assert.Equal("left room", ann.Room.Events[^1]);
        Assert.False(ann.Client.IsAuthenticated);
        Assert.True(bob.Client.IsAuthenticated);
        Assert.Equal(["Bob"], bob.Client.RealTime.GetConnectedParticipants().Select(p => p.DisplayName));
    }

    [Fact]
    public void A_server_restarted_mid_match_ends_it_on_both_sides_and_keeps_every_report_it_answered()
    {
        using var ann = new TestPlayer(server.Port, "Ann");
        using var bob = new TestPlayer(server.Port, "Bob");
        Assert.True(ann.SignIn().Ok);
        Assert.True(bob.SignIn().Ok);
        var answers = new List<bool>();
        ann.Client.ReportScore(88, "leaderboard_clock", answers.Add);
        ann.Client.ReportProgress("achievement_timer", 100.0, answers.Add);
        // Only an answered report is promised to survive, so both answers must be in before the
        // server stops.
        Pump.Until(() => answers.Count == 2, "the reports are answered", ann);
        Pump.QuickMatch(ann, bob);

        // The data folder has to outlive this call, because the next server opens it. Dispose also
        // runs again when the test ends and must accept that.
        server.Dispose();
        Pump.Until(() => ann.Lost.Count == 1 && bob.Lost.Count == 1, "both hear the service go", ann, bob);
        Assert.All(new[] { ann, bob }, p => Assert.Equal("left room", p.Room.Events[^1]));

        // The same port lets the existing clients sign in again without being told a new address.
        using var restarted = new TestServer(server.Options, server.DataFolder, server.Port);
        Assert.True(ann.SignIn().Ok);
        Game.Platform.LeaderboardPage? page = null;
        var states = new List<Game.Platform.AchievementState>();
        ann.Client.LoadLeaderboard("leaderboard_clock", 5, (_, p) => page = p);
        ann.Client.LoadAchievements((_, list) => states.AddRange(list));
        Pump.Until(() => page is not null && states.Count > 0, "the kept records arrive", ann);

        // The new server was never sent this score, so it can only have come from the data folder.
        Assert.Equal(88, page!.Own?.Score);
        Assert.Equal([new("achievement_timer", true, 0)], states);
    }
}
