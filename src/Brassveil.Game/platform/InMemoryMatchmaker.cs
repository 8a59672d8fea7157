namespace Brassveil.Game.Platform;

/// <summary>Pairs in-memory clients that ask for a room of the same game variant, first come first listed.</summary>
public sealed class InMemoryMatchmaker
{
    private readonly List<(InMemoryGameServices Client, int Variant, IRealTimeRoomListener Listener)> waiting = [];
    private int nextParticipant;

    internal void Join(InMemoryGameServices client, int gameVariant, IRealTimeRoomListener listener)
    {
        Cancel(client);
        client.Post(() => listener.OnRoomSetupProgress(20f));
        int other = waiting.FindIndex(w => w.Variant == gameVariant);
        if (other < 0)
        {
            waiting.Add((client, gameVariant, listener));
            return;
        }

        var first = waiting[other];
        waiting.RemoveAt(other);
        var room = new InMemoryRoom();
        room.Add(first.Client, new Participant($"p{++nextParticipant}", first.Client.DisplayName), first.Listener);
        room.Add(client, new Participant($"p{++nextParticipant}", client.DisplayName), listener);
        room.Connect();
    }

    internal void Cancel(InMemoryGameServices client) => waiting.RemoveAll(w => w.Client == client);
}
