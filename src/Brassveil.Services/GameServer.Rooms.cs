/*
 * Brings players together into rooms and takes them out again. A player waits either in the queue
 * of a variant or behind an invitation it sent; QuickMatch and AnswerInvitation end the wait
 * through FormRoom, while Leave, Close and ExpireSetups end it without a room. Each wait is
 * recorded twice, in a collection here and on the session (QueuedVariant or Outgoing), and both
 * must change together. Everything runs on the network thread, so the collections need no lock.
 */
using Brassveil.Services.Protocol;

namespace Brassveil.Services;

/// <summary>Quick-match queues, invitations, forming rooms and leaving them.</summary>
public sealed partial class GameServer
{
    /// <summary>Setup progress while waiting for an opponent or an answer; 100 means the room is complete.</summary>
    private const float WaitingProgress = 20f;

    /// <summary>
    /// Waiting sessions by variant. QuickMatch adds only to an empty queue and otherwise pairs, so
    /// a queue holds at most one session.
    /// </summary>
    private readonly Dictionary<int, List<Session>> queues = [];
    /// <summary>
    /// Open invitations by id. The inviter also points to its own through Outgoing; the invitee has
    /// no such mark, so Close has to search for it.
    /// </summary>
    private readonly Dictionary<int, PendingInvitation> invitations = [];
    private int nextRoom;
    private int nextInvitation;

    /// <summary>Rooms with at least one player in them.</summary>
    public int RoomCount => Volatile.Read(ref openRooms);

    /// <summary>
    /// Written on the network thread and read by RoomCount, possibly from another.
    /// </summary>
    private int openRooms;

    private void QuickMatch(Session session, PacketReader packet, double now)
    {
        int variant = packet.Int();
        packet.End();
        // Asking at the wrong moment is no protocol error, so the client gets a reason and stays
        // connected.
        if (!session.IsFree)
        {
            Fail(session, "You are already in a room or waiting for one");
            return;
        }

        var queue = QueueOf(variant);
        if (queue.Count > 0)
        {
            // If A waits for variant 3 and B asks for 3, A leaves the queue and takes seat 0, and
            // B takes seat 1 without ever being queued.
            var first = queue[0];
            queue.RemoveAt(0);
            first.QueuedVariant = null;
            FormRoom([first, session]);
            return;
        }

        queue.Add(session);
        session.QueuedVariant = variant;
        // ExpireSetups measures the wait from here.
        session.QueuedSince = now;
        Progress(session, WaitingProgress);
    }

    private void Invite(Session session, PacketReader packet, double now)
    {
        string key = packet.Text(20);
        int variant = packet.Int();
        packet.End();
        if (!session.IsFree)
        {
            Fail(session, "You are already in a room or waiting for one");
            return;
        }

        // A bad key, an offline player and the sender's own key all get the same answer.
        if (!TryParsePlayer(key, out long id) || !byPlayer.TryGetValue(id, out var invitee) || invitee == session || !invitee.IsSignedIn)
        {
            Fail(session, "That player is not online");
            return;
        }

        // Only a room rules the invitee out. One who is queued or has invited someone can still be
        // asked, since accepting cancels that wait.
        if (invitee.Room is not null)
        {
            Fail(session, $"{invitee.DisplayName} is playing a match");
            return;
        }

        var invitation = new PendingInvitation(++nextInvitation, session, invitee, variant, now);
        invitations[invitation.Id] = invitation;
        session.Outgoing = invitation;
        Progress(session, WaitingProgress);
        Send(invitee, PacketWriter.Start(writer, ServerKind.Invited).PutInt(invitation.Id).PutText(session.PlayerKey).PutName(session.DisplayName).PutInt(variant));
        log.Info("invited", ("invitation", invitation.Id), ("from", session.PlayerKey), ("to", invitee.PlayerKey));
    }

    private void AnswerInvitation(Session session, PacketReader packet)
    {
        int id = packet.Int();
        bool accept = packet.Bool();
        packet.End();
        // The id comes from the client, so it must also belong to this invitee. The invitation may
        // have expired or been withdrawn meanwhile: a late yes gets a failure, a late no needs no
        // reply.
        if (!invitations.TryGetValue(id, out var invitation) || invitation.Invitee != session)
        {
            if (accept)
            {
                Fail(session, "The invitation is no longer open");
            }

            return;
        }

        // Taken out before the outcome is decided, so an invitation is answered once and the
        // inviter is no longer tied to it on any path below.
        invitations.Remove(id);
        var inviter = invitation.Inviter;
        inviter.Outgoing = null;
        if (!accept)
        {
            log.Info("declined", ("invitation", id));
            Fail(inviter, $"{session.DisplayName} declined");
            return;
        }

        // The invitee may have entered a room since the invitation was sent; both sides are
        // waiting for an outcome, so both are told.
        if (session.Room is not null)
        {
            Fail(session, "You are already in a room");
            Fail(inviter, $"{session.DisplayName} is playing a match");
            return;
        }

        // Accepting replaces whatever this player was waiting for.
        StopWaiting(session);
        // The inviter is still waiting: had it accepted another invitation, StopWaiting would have
        // withdrawn this one and the lookup above would have failed.
        FormRoom([inviter, session]);
    }

    /// <summary>
    /// Callers first clear every member's queue entry and invitation. At least two members are
    /// needed, as the log line names the first two.
    /// </summary>
    private void FormRoom(Session[] members)
    {
        var room = new Room(++nextRoom, members);
        Interlocked.Increment(ref openRooms);
        for (int seat = 0; seat < members.Length; seat++)
        {
            var member = members[seat];
            // Must go out before the next packet is started: Progress resets the shared writer and
            // would wipe a half-built one.
            Progress(member, 100f);
            var w = PacketWriter.Start(writer, ServerKind.RoomConnected).PutByte((byte)seat);
            w.Put((byte)room.Members.Count);
            // The list is the same for everyone, in seat order; only the seat byte before it
            // differs. members and room.Members are read by the same index, so their order must
            // match.
            for (int i = 0; i < room.Members.Count; i++)
            {
                w.PutText(room.Members[i].ParticipantId).PutName(room.Members[i].DisplayName).PutText(members[i].PlayerKey);
            }

            Send(member, w);
        }

        log.Info("room_formed", ("room", room.Id), ("first", members[0].PlayerKey), ("second", members[1].PlayerKey));
    }

    /// <summary>LeaveRoom from the client: out of the queue, the invitation withdrawn, or out of the room.</summary>
    private void Leave(Session session)
    {
        // A player who is neither in a room nor waiting passes through StopWaiting with no effect.
        if (session.Room is not null)
        {
            LeaveRoom(session, tellLeaver: true);
        }
        else
        {
            StopWaiting(session);
        }
    }

    private void StopWaiting(Session session)
    {
        if (session.QueuedVariant is { } variant)
        {
            QueueOf(variant).Remove(session);
            session.QueuedVariant = null;
        }

        if (session.Outgoing is { } invitation)
        {
            Withdraw(invitation);
        }
    }

    /// <summary>
    /// Tells only the invitee. A caller that ends the wait for the inviter, such as ExpireSetups,
    /// sends that message itself.
    /// </summary>
    private void Withdraw(PendingInvitation invitation)
    {
        invitations.Remove(invitation.Id);
        invitation.Inviter.Outgoing = null;
        Send(invitation.Invitee, PacketWriter.Start(writer, ServerKind.InvitationWithdrawn).PutInt(invitation.Id));
    }

    /// <summary>
    /// The session must be in a room; both callers check.
    /// </summary>
    private void LeaveRoom(Session session, bool tellLeaver)
    {
        var room = session.Room!;
        // Comes before the notices: the loop below does not test for the leaver, so it counts on
        // the seat being vacated.
        string participant = room.Remove(session);
        if (tellLeaver)
        {
            Send(session, PacketWriter.Start(writer, ServerKind.LeftRoom));
        }

        for (int seat = 0; seat < room.SeatCount; seat++)
        {
            if (room.At(seat) is { } other)
            {
                Send(other, PacketWriter.Start(writer, ServerKind.ParticipantLeft).PutText(participant));
            }
        }

        // In a room of two, the first to leave keeps the count and the second lowers it.
        if (room.IsEmpty)
        {
            Interlocked.Decrement(ref openRooms);
        }

        log.Info("left_room", ("room", room.Id), ("participant", participant), ("player", session.PlayerKey));
    }

    /// <summary>The connection is gone, by the client's doing, a timeout or a drop: it leaves whatever it was in.</summary>
    private void Close(Session session, string reason)
    {
        // Drop closes the session and then disconnects the peer, and the disconnect event leads
        // here again; the second call must not undo things twice.
        if (session.State == SessionState.Closed)
        {
            return;
        }

        // Read before the state changes, because the cleanup and the log line below still need it.
        bool wasSignedIn = session.IsSignedIn;
        // Set first, so that Send skips this session during the steps that follow.
        session.State = SessionState.Closed;
        StopWaiting(session);
        // ToList takes a snapshot, as the loop removes from the dictionary it was drawn from.
        foreach (var invitation in invitations.Values.Where(i => i.Invitee == session).ToList())
        {
            invitations.Remove(invitation.Id);
            invitation.Inviter.Outgoing = null;
            Fail(invitation.Inviter, $"{session.DisplayName} went offline");
        }

        if (session.Room is not null)
        {
            LeaveRoom(session, tellLeaver: false);
        }

        // The entry goes only if it is this session's own, so a newer sign-in of the same player
        // is left alone.
        if (wasSignedIn && byPlayer.TryGetValue(session.PlayerId, out var current) && current == session)
        {
            byPlayer.Remove(session.PlayerId);
            Interlocked.Decrement(ref signedIn);
        }

        log.Info("disconnected", ("peer", session.Peer.ToString()), ("player", wasSignedIn ? session.PlayerKey : null), ("reason", reason));
    }

    /// <summary>
    /// Loop calls this about every 0.2 seconds, so a wait ends at the first sweep at or after the
    /// timeout. With a timeout of 30, a player queued at 100.0 goes at the first sweep from 130.0
    /// on.
    /// </summary>
    private void ExpireSetups(double now)
    {
        double timeout = options.RoomSetupTimeout.TotalSeconds;
        foreach (var queue in queues.Values)
        {
            // Backwards, so that RemoveAt shifts only entries already looked at.
            for (int i = queue.Count - 1; i >= 0; i--)
            {
                var waiting = queue[i];
                if (now - waiting.QueuedSince >= timeout)
                {
                    queue.RemoveAt(i);
                    waiting.QueuedVariant = null;
                    Fail(waiting, "Nobody else is looking for a match");
                }
            }
        }

        foreach (var invitation in invitations.Values.Where(i => now - i.SentAt >= timeout).ToList())
        {
            // Clears the inviter's Outgoing before the failure is sent, so the player is no longer
            // bound to it when the message goes out.
            Withdraw(invitation);
            Fail(invitation.Inviter, $"{invitation.Invitee.DisplayName} did not answer");
        }
    }

    /// <summary>
    /// Returns the stored list itself, made on first use, so callers change the queue directly.
    /// </summary>
    private List<Session> QueueOf(int variant)
    {
        if (!queues.TryGetValue(variant, out var queue))
        {
            queue = [];
            queues[variant] = queue;
        }

        return queue;
    }

    private void Progress(Session session, float percent) =>
        Send(session, PacketWriter.Start(writer, ServerKind.RoomProgress).PutFloat(percent));

    /// <summary>
    /// Only sends the reason; callers clear the queue or invitation themselves. PutNotice cuts the
    /// text to 255 bytes, so a display name can go into it.
    /// </summary>
    private void Fail(Session session, string reason) =>
        Send(session, PacketWriter.Start(writer, ServerKind.RoomFailed).PutNotice(reason));
}
