/*
 * Carries one match from Add, through Connect, to Leave. Add and Leave also set and clear the
 * client's Room, which is how a client knows whether it is in a room. Both lists change together
 * and keep the order of the Add calls, so all members see the same order.
 */
namespace Brassveil.Game.Platform;

/// <summary>A room of in-memory clients: messages go to every other member's callback queue.</summary>
internal sealed class InMemoryRoom
{
    private readonly List<(InMemoryGameServices Client, Participant Participant, IRealTimeRoomListener Listener)> members = [];
    private readonly List<Participant> participants = [];

    /// <summary>
    /// This is the live list, not a copy: a caller that keeps it sees players disappear as they
    /// leave.
    /// </summary>
    public IReadOnlyList<Participant> Participants => participants;

    public void Add(InMemoryGameServices client, Participant participant, IRealTimeRoomListener listener)
    {
        members.Add((client, participant, listener));
        participants.Add(participant);
        client.Room = this;
    }

    public void Connect()
    {
        // Holds every member's id, the receiver's own included; all listeners get the same array.
        string[] ids = [.. participants.Select(p => p.ParticipantId)];
        foreach (var (client, _, listener) in members)
        {
            client.Post(() => listener.OnRoomSetupProgress(100f));
            client.Post(() => listener.OnPeersConnected(ids));
            client.Post(() => listener.OnRoomConnected(true));
        }
    }

    /// <summary>
    /// For a non-member, Find returns a default tuple, whose Participant is null.
    /// </summary>
    public Participant? ParticipantOf(InMemoryGameServices client) => members.Find(m => m.Client == client).Participant;

    public void Broadcast(InMemoryGameServices sender, bool reliable, ReadOnlySpan<byte> data)
    {
        var from = ParticipantOf(sender);
        if (from is null)
        {
            return;
        }

        foreach (var (client, _, listener) in members)
        {
            if (client != sender)
            {
                // Each receiver gets its own copy, as bytes off a wire would be.
                byte[] copy = data.ToArray();
                // The flag is only passed on: both kinds of message are queued alike, in sending
                // order.
                client.Post(() => listener.OnRealTimeMessageReceived(reliable, from.ParticipantId, copy));
            }
        }
    }

    public void Leave(InMemoryGameServices client)
    {
        int index = members.FindIndex(m => m.Client == client);
        if (index < 0)
        {
            return;
        }

        var (_, participant, listener) = members[index];
        // Removed before the loop, so the leaver hears OnLeftRoom but not OnParticipantLeft. Those
        // remaining stay in the room until they leave themselves.
        members.RemoveAt(index);
        participants.Remove(participant);
        client.Room = null;
        client.Post(listener.OnLeftRoom);
        foreach (var (other, _, otherListener) in members)
        {
            other.Post(() => otherListener.OnParticipantLeft(participant));
        }
    }
}
