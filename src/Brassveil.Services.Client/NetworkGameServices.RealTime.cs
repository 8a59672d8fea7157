/*
 * Runs the phone's side of a match room. The public methods check the state and send a request
 * through the shared writer; the server's replies come back through Handle to the private methods,
 * which change the state and post the listener's callbacks. A request sets roomListener at once,
 * while roomConnected turns true when the RoomConnected packet has been accepted, so a listener
 * without that flag means a room still being set up. LeaveRoom moves the listener of a connected
 * room to leavingListener until LeftRoom arrives, and EndRoom settles whatever is open when the
 * connection goes.
 */
using System.Globalization;
using Brassveil.Game.Platform;
using Brassveil.Services.Protocol;
using LiteNetLib;

namespace Brassveil.Services.Client;

// Rooms: quick match, invitations, the participant list and the match messages of the room.
public sealed partial class NetworkGameServices
{
    private readonly List<Participant> connected = [];
    /// <summary>
    /// Participants by seat number, as a match message names its sender. Unlike connected it does
    /// not shrink: when seat 0 leaves, connected[0] is the former seat 1, yet seats[1] still finds
    /// that player.
    /// </summary>
    private Participant[] seats = [];
    private Participant? self;
    private IRealTimeRoomListener? roomListener;

    /// <summary>The listener of a room this phone asked to leave, until the server confirms it.</summary>
    private IRealTimeRoomListener? leavingListener;
    /// <summary>
    /// Holds the variant and listener while the player picks an opponent. roomListener stays null
    /// during that time, so CanStartRoom tests this field as well.
    /// </summary>
    private (int Variant, IRealTimeRoomListener Listener)? invitationScreen;
    private bool roomConnected;

    /// <summary>A room is being set up (queued or invited) or played.</summary>
    private bool InRoomOrSettingUp => roomListener is not null;

    public void CreateQuickGame(int minOpponents, int maxOpponents, int gameVariant, IRealTimeRoomListener listener)
    {
        if (!CanStartRoom(listener))
        {
            return;
        }

        roomListener = listener;
        Send(PacketWriter.Start(writer, ClientKind.QuickMatch).PutInt(gameVariant));
    }

    public void CreateWithInvitationScreen(int minOpponents, int maxOpponents, int gameVariant, IRealTimeRoomListener listener)
    {
        if (!CanStartRoom(listener))
        {
            return;
        }

        invitationScreen = (gameVariant, listener);
        Post(() => ScreenRequested?.Invoke(GameServicesScreen.Invitation));
    }

    public void InvitePlayer(string playerId)
    {
        if (invitationScreen is not { } request)
        {
            return;
        }

        // Taken out before the checks, so one request gets one outcome: a second call finds
        // nothing and returns above.
        invitationScreen = null;
        if (!IsAuthenticated || InRoomOrSettingUp || !Limits.IsValidIdentifier(playerId))
        {
            Post(() => request.Listener.OnRoomConnected(false));
            return;
        }

        roomListener = request.Listener;
        Send(PacketWriter.Start(writer, ClientKind.Invite).PutText(playerId).PutInt(request.Variant));
    }

    public void CancelInvitationScreen()
    {
        if (invitationScreen is { } request)
        {
            invitationScreen = null;
            Post(() => request.Listener.OnRoomConnected(false));
        }
    }

    public void AcceptInvitation(string invitationId, IRealTimeRoomListener listener)
    {
        // The id is the decimal text that Invited made. NumberStyles.None takes digits alone, so
        // "12" parses while "-1" and " 12" are refused.
        if (!int.TryParse(invitationId, NumberStyles.None, CultureInfo.InvariantCulture, out int id) || !IsAuthenticated || roomConnected)
        {
            Post(() => listener.OnRoomConnected(false));
            return;
        }

        // Accepting replaces a quick match or invitation of this player's own that was still waiting.
        roomListener = listener;
        Send(PacketWriter.Start(writer, ClientKind.AnswerInvitation).PutInt(id).PutFlag(true));
    }

    public void DeclineInvitation(string invitationId)
    {
        if (IsAuthenticated && int.TryParse(invitationId, NumberStyles.None, CultureInfo.InvariantCulture, out int id))
        {
            Send(PacketWriter.Start(writer, ClientKind.AnswerInvitation).PutInt(id).PutFlag(false));
        }
    }

    public void ShowWaitingRoomUI() => Post(() => ScreenRequested?.Invoke(GameServicesScreen.WaitingRoom));

    /// <summary>
    /// This is the live list, not a copy: it shrinks when a participant leaves and is emptied when
    /// the room ends.
    /// </summary>
    public IReadOnlyList<Participant> GetConnectedParticipants() => connected;

    public Participant? GetSelf() => self;

    public void SendMessageToAll(bool reliable, ReadOnlySpan<byte> data)
    {
        if (!roomConnected || peer is null)
        {
            return;
        }

        // The length counts bytes: 64 are sent, 65 or none are logged and dropped.
        if (data.Length is 0 or > Limits.MaxMatchMessageLength || !Limits.IsPrintableAscii(data))
        {
            // The server would disconnect this client for it; better to lose the one message.
            log.Error($"Game services: a match message of {data.Length} bytes is not short printable text and was not sent");
            return;
        }

        PacketWriter.Start(writer, ClientKind.Match);
        writer.Put(data);
        Send(writer, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
    }

    public void LeaveRoom()
    {
        // Dropped ahead of the check below, because an open invitation screen alone leaves
        // roomListener null and the method would return with the request still held.
        invitationScreen = null;
        if (!InRoomOrSettingUp)
        {
            return;
        }

        bool wasConnected = roomConnected;
        Send(PacketWriter.Start(writer, ClientKind.LeaveRoom));
        if (!wasConnected)
        {
            // Still waiting: the request is withdrawn and nothing more is said about it.
            roomListener = null;
            return;
        }

        // The room is over for this phone at once, and a new one may be asked for straight away;
        // the server's word that it has left (LeftRoom) tells the old room's listener.
        leavingListener = roomListener;
        roomListener = null;
        connected.Clear();
        self = null;
        roomConnected = false;
    }

    private bool CanStartRoom(IRealTimeRoomListener listener)
    {
        if (IsAuthenticated && !InRoomOrSettingUp && invitationScreen is null)
        {
            return true;
        }

        // The refusal goes to the listener just passed in; one already waiting in roomListener is
        // not disturbed.
        Post(() => listener.OnRoomConnected(false));
        return false;
    }

    private void Invited(PacketReader packet)
    {
        int id = packet.Int();
        string from = packet.Text(Limits.MaxIdentifierLength);
        string name = packet.Name();
        int variant = packet.Int();
        packet.End();
        var invitation = new Invitation(id.ToString(CultureInfo.InvariantCulture), new OnlinePlayer(from, name), variant);
        Post(() => InvitationReceived?.Invoke(invitation));
    }

    private void RoomProgress(PacketReader packet)
    {
        // A progress of 130 is reported as 100, and -5 as 0.
        float percent = Math.Clamp(packet.Float(), 0f, 100f);
        packet.End();
        if (roomListener is { } listener && !roomConnected)
        {
            Post(() => listener.OnRoomSetupProgress(percent));
        }
    }

    private void RoomConnected(PacketReader packet)
    {
        int seat = packet.Byte();
        int count = packet.Byte();
        // Seats count from zero, so a room of two allows seats 0 and 1. Checking here keeps
        // list[seat] below inside the array.
        if (count is < 1 or > Limits.MaxParticipants || seat >= count)
        {
            throw new MalformedPacketException("expected a room of one or two with this phone in it");
        }

        var list = new Participant[count];
        for (int i = 0; i < count; i++)
        {
            string id = packet.Text(Limits.MaxIdentifierLength);
            string name = packet.Name();
            // A third text follows the name. It is not kept, but it must be read so that the next
            // participant starts at the right place.
            packet.Text(Limits.MaxIdentifierLength);
            list[i] = new Participant(id, name);
        }

        packet.End();
        if (roomListener is not { } listener)
        {
            // This phone left while the room formed: leave it too, so the opponent is not kept waiting.
            Send(PacketWriter.Start(writer, ClientKind.LeaveRoom));
            return;
        }

        // State changes start here, after the whole packet has been read, so one that throws
        // halfway leaves the room as it was.
        seats = list;
        connected.Clear();
        connected.AddRange(list);
        self = list[seat];
        roomConnected = true;
        // The ids are copied out now because connected may change before the callback runs. They
        // include this phone's own.
        string[] ids = [.. list.Select(p => p.ParticipantId)];
        Post(() => listener.OnPeersConnected(ids));
        Post(() => listener.OnRoomConnected(true));
    }

    private void RoomFailed(PacketReader packet)
    {
        string reason = packet.Notice();
        packet.End();
        log.Info($"Game services: the room could not be set up: {reason}");
        // A failure that arrives once the room is connected is logged and changes nothing.
        if (roomListener is { } listener && !roomConnected)
        {
            roomListener = null;
            Post(() => listener.OnRoomConnected(false));
        }
    }

    private void ParticipantLeft(PacketReader packet)
    {
        string id = packet.Text(Limits.MaxIdentifierLength);
        packet.End();
        // An unknown id, or one already removed, gives -1 and no callback. LeaveRoom empties the
        // list, so a late notice about the old room ends here too.
        int index = connected.FindIndex(p => p.ParticipantId == id);
        if (index < 0 || roomListener is not { } listener)
        {
            return;
        }

        var participant = connected[index];
        connected.RemoveAt(index);
        Post(() => listener.OnParticipantLeft(participant));
    }

    private void LeftRoom()
    {
        IRealTimeRoomListener? listener;
        // The old room comes first. If LeaveRoom ended room A and a quick match B was then
        // requested, this confirmation reaches A's listener and leaves B's request alone. With no
        // leave pending, it ends the room held in roomListener.
        if (leavingListener is not null)
        {
            listener = leavingListener;
            leavingListener = null;
        }
        else
        {
            listener = roomListener;
            roomListener = null;
            connected.Clear();
            self = null;
            roomConnected = false;
        }

        if (listener is not null)
        {
            Post(listener.OnLeftRoom);
        }
    }

    private void MatchMessage(PacketReader packet, DeliveryMethod delivery)
    {
        int seat = packet.Byte();
        var payload = packet.Rest();
        // Before the first room seats is empty, so any seat number is malformed. After leaving,
        // seats keeps the last room's players, so a late message passes this test and is dropped
        // quietly below instead of being logged as unreadable.
        if (seat >= seats.Length || payload.Length is 0 or > Limits.MaxMatchMessageLength || !Limits.IsPrintableAscii(payload))
        {
            throw new MalformedPacketException("expected a match message from a participant of the room");
        }

        if (!roomConnected || roomListener is not { } listener || seats[seat] == self)
        {
            // A message that arrives after the room was left belongs to no match any more.
            return;
        }

        string sender = seats[seat].ParticipantId;
        // The callback runs after the receive handler has returned, when AutoRecycle lets the
        // network library reuse the packet's buffer, so the bytes are copied.
        byte[] data = payload.ToArray();
        bool reliable = delivery != DeliveryMethod.Unreliable;
        Post(() => listener.OnRealTimeMessageReceived(reliable, sender, data));
    }

    /// <summary>The connection ended: a room being set up fails, one being played is left.</summary>
    private void EndRoom()
    {
        invitationScreen = null;
        // Two listeners can be owed an answer here: the one of a room just left hears OnLeftRoom,
        // and the one of a newer request is dealt with below.
        if (leavingListener is { } leaving)
        {
            leavingListener = null;
            Post(leaving.OnLeftRoom);
        }

        if (roomListener is not { } listener)
        {
            return;
        }

        // Read before the fields are reset, since it decides which ending the listener hears.
        bool wasConnected = roomConnected;
        roomListener = null;
        connected.Clear();
        self = null;
        roomConnected = false;
        Post(wasConnected ? listener.OnLeftRoom : () => listener.OnRoomConnected(false));
    }
}
