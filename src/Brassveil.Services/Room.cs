using System.Globalization;
using Brassveil.Services.Protocol;

namespace Brassveil.Services;

/// <summary>
/// A match room: its participants in the one fixed order (the first waiter or the inviter first),
/// each with an id the server made for this room. A seat is emptied when its player leaves; the
/// room ends when no seat is taken.
/// </summary>
internal sealed class Room
{
    private readonly Session?[] seats;

    public Room(int id, IReadOnlyList<Session> members)
    {
        Id = id;
        seats = [.. members];
        Members = [.. members.Select((s, i) => new RoomMember(ParticipantIdFor(id, i), s.DisplayName))];
        for (int i = 0; i < seats.Length; i++)
        {
            seats[i]!.Room = this;
            seats[i]!.Seat = i;
        }
    }

    public int Id { get; }

    /// <summary>Everyone the room started with, in order; the list every member was shown.</summary>
    public IReadOnlyList<RoomMember> Members { get; }

    public int SeatCount => seats.Length;

    public bool IsEmpty => seats.All(s => s is null);

    public Session? At(int seat) => seats[seat];

    public static string ParticipantIdFor(int roomId, int seat) => string.Create(CultureInfo.InvariantCulture, $"r{roomId}p{seat + 1}");

    /// <summary>Empties the session's seat; returns the participant id it had.</summary>
    public string Remove(Session session)
    {
        seats[session.Seat] = null;
        session.Room = null;
        return Members[session.Seat].ParticipantId;
    }
}
