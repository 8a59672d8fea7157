/*
 * Answers sign-in, achievement, score, leaderboard and player-list requests. Handle calls these
 * methods on the network thread; each reads its whole packet and ends it before acting. Store work
 * goes to StorageWorker as a job with two callbacks, one for the result and one for failure, and
 * Loop drains the completions between network polls. A session may close while its job runs, so
 * the sign-in callbacks check for that and the others leave it to Send. The sign-in path also
 * keeps the table of online players, which the room code uses to find invitees.
 */
using System.Globalization;
using Brassveil.Services.Protocol;
using Brassveil.Services.Storage;

namespace Brassveil.Services;

/// <summary>Sign-in and what the store keeps for a player: achievements and best scores.</summary>
public sealed partial class GameServer
{
    /// <summary>
    /// Player id to the one session that holds it. SignedIn adds the entry; Close removes it only
    /// if it still points at the closing session.
    /// </summary>
    private readonly Dictionary<long, Session> byPlayer = [];
    /// <summary>
    /// Follows the entries in byPlayer. SignedInCount may be read from another thread, hence the
    /// Interlocked writes.
    /// </summary>
    private int signedIn;

    private void SignIn(Session session, PacketReader packet)
    {
        string name = packet.Name();
        string secret = packet.Text(Limits.MaxSecretLength);
        packet.End();
        if (!Limits.IsValidSecret(secret))
        {
            Drop(session, "sign-in without a valid installation secret");
            return;
        }

        // A sign-in under way counts as well as a finished one: SigningIn and SignedIn both fail
        // this test.
        if (session.State != SessionState.Connected)
        {
            Drop(session, "second sign-in on one connection");
            return;
        }

        // Set before the job is queued, so a second sign-in packet that arrives while the store
        // works is dropped above.
        session.State = SessionState.SigningIn;
        storage!.Run("sign_in", s => s.SignIn(name, secret), outcome => SignedIn(session, name, outcome), () => SignInFailed(session, "The service could not sign you in"));
    }

    private void SignedIn(Session session, string name, SignInOutcome outcome)
    {
        // The client may have gone while the store worked; registering it now would list a dead
        // session as online.
        if (session.State == SessionState.Closed)
        {
            return;
        }

        if (!outcome.Accepted)
        {
            log.Info("sign_in_refused", ("peer", session.Peer.ToString()), ("name", name));
            SignInFailed(session, $"The name {name} belongs to another player");
            return;
        }

        // The earlier session must go before its entry is overwritten. Its Close then still finds
        // itself in byPlayer, removes the entry and lowers the count, so one player signing in
        // twice takes signedIn from 1 to 0 and back to 1. The other way round, Close would skip
        // that step and the count would stay at 2.
        if (byPlayer.TryGetValue(outcome.PlayerId, out var earlier) && earlier != session)
        {
            Drop(earlier, "signed in again from elsewhere");
        }

        session.State = SessionState.SignedIn;
        session.PlayerId = outcome.PlayerId;
        session.DisplayName = name;
        byPlayer[outcome.PlayerId] = session;
        Interlocked.Increment(ref signedIn);
        log.Info("signed_in", ("peer", session.Peer.ToString()), ("player", session.PlayerKey), ("name", name), ("new", outcome.Created));
        Send(session, PacketWriter.Start(writer, ServerKind.SignedIn).PutFlag(true).PutName(name).PutText(session.PlayerKey));
    }

    private void SignInFailed(Session session, string error)
    {
        // Without this check the assignment below would bring a closed session back to Connected,
        // and Send would try to use it.
        if (session.State == SessionState.Closed)
        {
            return;
        }

        // Back to Connected, so the client can try another name on the same connection.
        session.State = SessionState.Connected;
        Send(session, PacketWriter.Start(writer, ServerKind.SignedIn).PutFlag(false).PutNotice(error));
    }

    private void Report(Session session, ClientKind kind, PacketReader packet)
    {
        int request = packet.Int();
        string id = packet.Text(Limits.MaxIdentifierLength);
        // The job runs on the store's thread, so it captures plain values and leaves the session
        // to the network thread.
        long player = session.PlayerId;
        Func<IPlayerStore, bool> job;
        switch (kind)
        {
            case ClientKind.ReportProgress:
                double progress = packet.Double();
                job = s =>
                {
                    s.ReportProgress(player, id, progress);
                    return true;
                };
                break;
            case ClientKind.IncrementAchievement:
                int steps = packet.Int();
                // 1 and 1,000,000 pass; 0 or 1,000,001 throws, and OnNetworkReceive drops the
                // sender.
                if (steps is < 1 or > 1_000_000)
                {
                    throw new MalformedPacketException("expected a step count from 1 to a million");
                }

                // Here the answer depends on the store's result; the other two kinds answer true
                // whenever the call returns without failing.
                job = s => s.IncrementAchievement(player, id, steps) > 0;
                break;
            // Handle sends only three kinds here, so this is ReportScore.
            default:
                long score = packet.Long();
                job = s =>
                {
                    s.SubmitScore(player, id, score);
                    return true;
                };
                break;
        }

        // Checked before anything is queued: a packet with trailing bytes or a bad identifier
        // changes nothing in the store.
        packet.End();
        if (!Limits.IsValidIdentifier(id))
        {
            throw new MalformedPacketException("expected an identifier");
        }

        storage!.Run(kind.ToString(), job, ok => Answer(session, request, ok), () => Answer(session, request, false));
    }

    private void Answer(Session session, int request, bool ok) =>
        Send(session, PacketWriter.Start(writer, ServerKind.Answer).PutInt(request).PutFlag(ok));

    /// <summary>
    /// Failure of a fetch: the same kind and request number as a good reply, with a false flag
    /// where that reply has true and no list after it.
    /// </summary>
    private void Answer(Session session, ServerKind kind, int request) =>
        Send(session, PacketWriter.Start(writer, kind).PutInt(request).PutFlag(false));

    private void FetchAchievements(Session session, PacketReader packet)
    {
        int request = packet.Int();
        packet.End();
        long player = session.PlayerId;
        storage!.Run("achievements", s => s.Achievements(player), list =>
        {
            var w = PacketWriter.Start(writer, ServerKind.Achievements).PutInt(request).PutFlag(true);
            // The count travels as one byte. With 300 achievements the first 255 are sent; an
            // uncapped cast would announce 44 and leave the reader out of step with the entries.
            int count = Math.Min(list.Count, byte.MaxValue);
            w.Put((byte)count);
            foreach (var a in list.Take(count))
            {
                w.PutText(a.AchievementId).PutFlag(a.Unlocked).PutInt(a.Steps);
            }

            Send(session, w);
        }, () => Answer(session, ServerKind.Achievements, request));
    }

    private void FetchLeaderboard(Session session, PacketReader packet)
    {
        int request = packet.Int();
        string id = packet.Text(Limits.MaxIdentifierLength);
        // An out-of-range size is clamped, not refused: -5 becomes 0.
        int top = Math.Clamp(packet.Int(), 0, Limits.MaxLeaderboardEntries);
        packet.End();
        long player = session.PlayerId;
        storage!.Run("leaderboard", s => s.Leaderboard(id, player, top), page =>
        {
            var w = PacketWriter.Start(writer, ServerKind.Leaderboard).PutInt(request).PutFlag(true);
            w.Put((byte)page.Top.Count);
            foreach (var e in page.Top)
            {
                w.Put(e.Rank);
                w.PutName(e.DisplayName).PutLong(e.Score);
            }

            // Tells the reader whether the player's own row follows.
            w.PutFlag(page.Own is not null);
            if (page.Own is { } own)
            {
                w.Put(own.Rank);
                w.PutName(own.DisplayName).PutLong(own.Score);
            }

            Send(session, w);
        }, () => Answer(session, ServerKind.Leaderboard, request));
    }

    private void ListPlayers(Session session, PacketReader packet)
    {
        int request = packet.Int();
        packet.End();
        // Sorted before the cut, so a long list keeps the first names in ordinal order. This needs
        // only memory, so the reply goes out without the store.
        var others = byPlayer.Values.Where(s => s != session && s.IsSignedIn).OrderBy(s => s.DisplayName, StringComparer.Ordinal).Take(Limits.MaxListedPlayers).ToList();
        var w = PacketWriter.Start(writer, ServerKind.Players).PutInt(request).PutFlag(true);
        w.Put((byte)others.Count);
        foreach (var other in others)
        {
            w.PutText(other.PlayerKey).PutName(other.DisplayName);
        }

        Send(session, w);
    }

    /// <summary>
    /// Digits only: a sign, a space or a value too large for a long gives false.
    /// </summary>
    private static bool TryParsePlayer(string text, out long id) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id);
}
