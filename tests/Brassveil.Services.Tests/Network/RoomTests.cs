/*
 * Plays Ann and Bob42 against a live server through the game's own client and checks rooms,
 * invitations, names, scores and shutdown. Answers arrive asynchronously: a test makes a request,
 * pumps the players until a listener or callback has recorded the outcome, and only then asserts.
 * Listeners keep events as short texts in order of arrival, so whole sequences can be compared.
 * Where nothing should happen, the test pumps for a fixed time instead.
 */
using System.Text;

namespace Brassveil.Services.Tests.Network;

/// <summary>Two games and a server over loopback: rooms form, messages cross stamped with their sender, leaving is heard.</summary>
public sealed class RoomTests() : SignedInPair(second: "Bob42")
{
    [Fact]
    public void A_quick_match_lists_the_first_waiter_first_on_both_phones_and_stamps_each_message_with_its_sender()
    {
        Pump.QuickMatch(ann, bob);

        var annSees = ann.Client.RealTime.GetConnectedParticipants();
        var bobSees = bob.Client.RealTime.GetConnectedParticipants();
        Assert.Equal(annSees.Select(p => (p.ParticipantId, p.DisplayName)), bobSees.Select(p => (p.ParticipantId, p.DisplayName)));
        Assert.Equal(["Ann", "Bob42"], annSees.Select(p => p.DisplayName));
        Assert.Equal(annSees[0].ParticipantId, ann.Client.RealTime.GetSelf()?.ParticipantId);
        Assert.Equal(annSees[1].ParticipantId, bob.Client.RealTime.GetSelf()?.ParticipantId);
        // The list is compared whole, so an extra, missing or reordered event fails. Ann waited
        // alone at 20 before Bob's arrival brought 100, and the peers text names both seats, her
        // own included.
        Assert.Equal(["progress 20", "progress 100", $"peers {annSees[0].ParticipantId},{annSees[1].ParticipantId}", "connected"], ann.Room.Events);

        ann.Client.RealTime.SendMessageToAll(false, "5:1"u8);
        bob.Client.RealTime.SendMessageToAll(false, "4:12"u8);
        bob.Client.RealTime.SendMessageToAll(true, "1:7"u8);
        // The counts show that a sender doesn't hear itself: Bob sends two and Ann ends with two,
        // Ann sends one and Bob ends with one.
        Pump.Until(() => ann.Room.Messages.Count == 2 && bob.Room.Messages.Count == 1, "the messages cross", ann, bob);

        Assert.Equal([(annSees[0].ParticipantId, "5:1")], bob.Room.Messages);
        // Reliable and unreliable messages are not ordered with each other.
        Assert.Equal([(annSees[1].ParticipantId, "1:7"), (annSees[1].ParticipantId, "4:12")], ann.Room.Messages.Order());
    }

    [Fact]
    public void Leaving_is_heard_by_the_other_and_later_messages_go_nowhere()
    {
        Pump.QuickMatch(ann, bob);
        string annId = ann.Client.RealTime.GetSelf()!.ParticipantId;

        ann.Client.RealTime.LeaveRoom();
        // Sent straight after leaving, with no pump between, so the client may not yet have heard
        // that it left; Bob must still not receive it.
        ann.Client.RealTime.SendMessageToAll(false, "4:99"u8);
        Pump.Until(() => ann.Room.Events.Contains("left room") && bob.Room.Events.Contains($"participant left {annId}"), "both hear of the leave", ann, bob);

        Assert.Null(ann.Client.RealTime.GetSelf());
        Assert.Equal(["Bob42"], bob.Client.RealTime.GetConnectedParticipants().Select(p => p.DisplayName));
        // Bob is now alone in the room, so this message has no one to reach, and Ann must not get
        // it after leaving.
        bob.Client.RealTime.SendMessageToAll(false, "4:5"u8);
        Pump.For(TimeSpan.FromMilliseconds(200), ann, bob);
        Assert.Empty(ann.Room.Messages);
        Assert.Empty(bob.Room.Messages);
    }

    [Fact]
    public void A_new_room_may_be_asked_for_right_after_leaving_one()
    {
        Pump.QuickMatch(ann, bob);
        var annOld = ann.Room;
        // Fresh listeners keep the two rooms apart: a late event of the old room would show up in
        // the old list.
        var annNew = new RecordingListener();
        var bobNew = new RecordingListener();

        ann.Client.RealTime.LeaveRoom();
        bob.Client.RealTime.LeaveRoom();
        // Asked for without pumping after the leave, so the request goes out before any answer to
        // the leave has been handled.
        ann.Client.RealTime.CreateQuickGame(1, 1, 0, annNew);
        Pump.Until(() => annNew.Events.Contains("progress 20"), "Ann waits again", ann, bob);
        bob.Client.RealTime.CreateQuickGame(1, 1, 0, bobNew);
        Pump.Until(() => annNew.Connected && bobNew.Connected, "the second room connects", ann, bob);

        Assert.Equal("left room", annOld.Events[^1]);
        // The peers text is made of participant ids, so a difference means that ids were not
        // simply carried over to the new room.
        Assert.NotEqual(annOld.Events.Find(e => e.StartsWith("peers", StringComparison.Ordinal)), annNew.Events.Find(e => e.StartsWith("peers", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_changed_name_signs_in_afresh_and_the_others_see_it()
    {
        // Null means the name was accepted. The new name reaches the server with the sign-in that
        // follows.
        Assert.Null(ann.Client.SetDisplayName("Anna"));
        Assert.True(ann.SignIn().Ok);

        var names = new List<string>();
        bob.Client.LoadPlayersOnline((_, list) => names.AddRange(list.Select(p => p.DisplayName)));
        Pump.Until(() => names.Count > 0, "Bob sees who is online", ann, bob);
        // One entry only: Bob's list leaves out Bob himself, and the old name "Ann" is gone from
        // it.
        Assert.Equal(["Anna"], names);
    }

    [Fact]
    public void An_invitation_accepted_forms_a_room_with_the_inviter_first_and_one_declined_fails_the_inviters_room()
    {
        var players = new List<string>();
        // The success flag is written into each entry, so one comparison checks both the flag and
        // the names: "True Bob42".
        ann.Client.LoadPlayersOnline((ok, list) => players.AddRange(list.Select(p => $"{ok} {p.DisplayName}")));
        Pump.Until(() => players.Count > 0, "Ann gets the players online", ann);
        Assert.Equal(["True Bob42"], players);

        ann.Client.RealTime.CreateWithInvitationScreen(1, 1, 0, ann.Room);
        ann.Client.RealTime.InvitePlayer(bob.Client.PlayerId);
        Pump.Until(() => bob.Invitations.Count == 1, "Bob is invited", ann, bob);
        Assert.Equal(("Ann", ann.Client.PlayerId, 0), (bob.Invitations[0].Inviter.DisplayName, bob.Invitations[0].Inviter.PlayerId, bob.Invitations[0].GameVariant));
        bob.Client.RealTime.DeclineInvitation(bob.Invitations[0].InvitationId);
        Pump.Until(() => ann.Room.Events.Contains("failed"), "Ann hears the decline", ann, bob);

        // The same listener serves the second room, so the first room's "failed" is cleared away.
        ann.Room.Events.Clear();
        ann.Client.RealTime.CreateWithInvitationScreen(1, 1, 0, ann.Room);
        ann.Client.RealTime.InvitePlayer(bob.Client.PlayerId);
        // The declined invitation stays in Bob's list, so the new one makes the count 2 and sits
        // at index 1.
        Pump.Until(() => bob.Invitations.Count == 2, "Bob is invited again", ann, bob);
        bob.Client.RealTime.AcceptInvitation(bob.Invitations[1].InvitationId, bob.Room);
        Pump.Until(() => ann.Room.Connected && bob.Room.Connected, "the invited room connects", ann, bob);
        Assert.Equal(["Ann", "Bob42"], bob.Client.RealTime.GetConnectedParticipants().Select(p => p.DisplayName));

        // Index 0 is the invitation Bob declined. A separate listener takes the refusal, so it
        // can't mix with the events of the room he is in.
        var stale = new RecordingListener();
        bob.Client.RealTime.AcceptInvitation(bob.Invitations[0].InvitationId, stale);
        Pump.Until(() => stale.Events.Count > 0, "the stale invitation is answered", bob);
        Assert.Equal(["failed"], stale.Events);
    }

    [Fact]
    public void Achievements_and_the_leaderboard_are_kept_by_the_server()
    {
        var answers = new List<bool>();
        ann.Client.ReportProgress("achievement_hourglass", 100.0, answers.Add);
        ann.Client.IncrementAchievement("achievement_steps", 4, answers.Add);
        ann.Client.ReportScore(31, "leaderboard_clock", answers.Add);
        bob.Client.ReportScore(57, "leaderboard_clock", answers.Add);
        // The four callbacks share one list. Waiting for all of them before loading makes sure the
        // server has handled the reports, and keeps Assert.All from passing on an empty list.
        Pump.Until(() => answers.Count == 4, "every report is answered", ann, bob);
        Assert.All(answers, Assert.True);

        var states = new List<Game.Platform.AchievementState>();
        Game.Platform.LeaderboardPage? page = null;
        ann.Client.LoadAchievements((_, list) => states.AddRange(list));
        ann.Client.LoadLeaderboard("leaderboard_clock", 10, (_, p) => page = p);
        Pump.Until(() => states.Count > 0 && page is not null, "the lists arrive", ann);

        Assert.Equal([new("achievement_hourglass", true, 0), new("achievement_steps", false, 4)], states);
        // Higher scores rank first: Bob's 57 takes rank 1 and Ann's 31 rank 2. Own repeats the
        // asking player's entry.
        Assert.Equal([new(1, "Bob42", 57), new(2, "Ann", 31)], page!.Top);
        Assert.Equal(new Game.Platform.LeaderboardEntry(2, "Ann", 31), page.Own);
    }

    [Fact]
    public void A_taken_name_is_refused_to_another_installation_and_no_secret_reaches_any_log()
    {
        // Created without Ann's data folder, so it signs in with a secret of its own; the name
        // alone doesn't let it in.
        using var thief = new TestPlayer(server.Port, "Ann");
        var (ok, error) = thief.SignIn();
        Assert.False(ok);
        Assert.Contains("belongs to another player", error, StringComparison.Ordinal);
        Assert.False(thief.Client.IsAuthenticated);

        // The rightful owner signs in again from a fresh client on the same data folder.
        using var again = new TestPlayer(server.Port, "Ann", ann.DataFolder);
        Assert.True(again.SignIn().Ok);

        string[] secrets = [ann.Secret, bob.Secret, thief.Secret];
        var lines = server.Lines.Concat(new[] { ann, bob, thief, again }.SelectMany(p => p.Logged.Select(e => e.Message))).ToList();
        // Finding the refusal shows that the logs were really captured; without it, the search for
        // secrets below could pass on empty lists.
        Assert.Contains(lines, l => l.Contains("sign_in_refused", StringComparison.Ordinal));
        foreach (string secret in secrets)
        {
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_secret_file_is_made_once_and_readable_by_its_owner_only()
    {
        string path = Path.Combine(ann.DataFolder, Client.InstallationIdentity.SecretFileName);
        string first = ann.Secret;
        // A second load on the same folder must leave the existing file as it is: a new secret
        // would lock the player out of the name.
        Client.InstallationIdentity.LoadOrCreate(ann.DataFolder);

        Assert.Equal(first, File.ReadAllText(path));
        if (!OperatingSystem.IsWindows())
        {
            // Equality demands exactly these two bits, so a group or other permission fails too.
            // Windows has no such mode to read.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public void The_server_going_away_ends_the_match_on_both_sides_with_a_message()
    {
        Pump.QuickMatch(ann, bob);

        server.Dispose();
        Pump.Until(() => ann.Lost.Count == 1 && bob.Lost.Count == 1, "both hear that the service went", ann, bob);

        foreach (var player in new[] { ann, bob })
        {
            Assert.Equal("left room", player.Room.Events[^1]);
            // The pattern demands exactly one message with this text. Assert.True is used so that
            // a failure prints the player's and the server's logs.
            Assert.True(player.Lost is ["The game service is shutting down"], string.Join("\n", player.Logged) + string.Join("\n", server.Lines));
            Assert.False(player.Client.IsAuthenticated);
            Assert.Null(player.Client.RealTime.GetSelf());
        }
    }

    [Fact]
    public void Room_requests_while_signed_out_fail_through_the_listener()
    {
        using var stranger = new TestPlayer(server.Port, "Cid");
        // The stranger never signs in. Refusals come back through the listener and the callback,
        // as other answers do, so a caller needs no separate path for them.
        stranger.Client.RealTime.CreateQuickGame(1, 1, 0, stranger.Room);
        var answers = new List<bool>();
        stranger.Client.ReportScore(5, "leaderboard_clock", answers.Add);
        Pump.Until(() => stranger.Room.Events.Count > 0 && answers.Count > 0, "the requests are refused", stranger);

        Assert.Equal(["failed"], stranger.Room.Events);
        Assert.Equal([false], answers);
    }

    /// <summary>
    /// HostileClientTests builds its packets with this too. Encoding.ASCII turns a character
    /// outside ASCII into '?', so it can't be used to make invalid text.
    /// </summary>
    internal static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);
}
