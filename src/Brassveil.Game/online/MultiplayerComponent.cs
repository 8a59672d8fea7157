using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>
/// Base of every component whose state both phones of a match share. It knows the owning
/// participant through the <see cref="MultiplayerIdentity"/> beside it, sends match messages
/// through the facade, and hands every received message to <see cref="ReadAllData"/>, and those
/// from its own participant also to <see cref="ReadLocalData"/>.
/// </summary>
[RequiresComponent(typeof(MultiplayerIdentity))]
public abstract class MultiplayerComponent : Component
{
    protected MultiplayerIdentity? identity;

    private Action<string, byte[]>? readData;
    private PlayGamesScript? listeningTo;

    protected bool IsLocalPlayer => identity?.IsLocalPlayer ?? false;

    protected bool IsServer => identity?.IsServer ?? false;

    protected bool IsMultiplayer => identity?.IsMultiplayer ?? false;

    // Outside a match each send stops at the facade's check, before any text is written: play
    // alone allocates nothing for messages. In a match each writes into the facade's one buffer.

    /// <summary>Sends a message whose values are any objects, each written by its type.</summary>
    protected void SendData(DataStreamType dataType, object[] values)
    {
        if (Begin(dataType) is { } message)
        {
            foreach (var value in values)
            {
                message.Append(value);
            }

            Send(message);
        }
    }

    protected void SendData(DataStreamType dataType, int value)
    {
        if (Begin(dataType) is { } message)
        {
            Send(message.Append(value));
        }
    }

    protected void SendData(DataStreamType dataType, int first, int second)
    {
        if (Begin(dataType) is { } message)
        {
            Send(message.Append(first).Append(second));
        }
    }

    protected void SendData(DataStreamType dataType, float value)
    {
        if (Begin(dataType) is { } message)
        {
            Send(message.Append(value));
        }
    }

    protected void SendData(DataStreamType dataType, int first, float second, float third)
    {
        if (Begin(dataType) is { } message)
        {
            Send(message.Append(first).Append(second).Append(third));
        }
    }

    protected void SendData(DataStreamType dataType, double first, double second)
    {
        if (Begin(dataType) is { } message)
        {
            Send(message.Append(first).Append(second));
        }
    }

    protected void SendData(DataStreamType dataType, string value)
    {
        if (Begin(dataType) is { } message)
        {
            Send(message.Append(value));
        }
    }

    /// <summary>Every received message; <paramref name="row"/>[0] is the kind, the values follow.</summary>
    protected virtual void ReadAllData(DataStreamType dataType, string[] row, string data)
    {
    }

    /// <summary>Messages whose sender owns this component's object.</summary>
    protected virtual void ReadLocalData(DataStreamType dataType, string[] row, string data)
    {
    }

    protected override void OnCreated()
    {
        identity = GetComponent<MultiplayerIdentity>();
        if (identity is null)
        {
            Log.Error($"{GetType().Name} needs a MultiplayerIdentity on its object", SceneObject);
        }
    }

    protected override void OnFirstFrame() => StartListening();

    protected override void OnDisabled() => StopListening();

    /// <summary>Reads an integer value field, or logs why the message stops here.</summary>
    protected bool TryReadInt(string[] row, int field, string data, out int value)
    {
        if (field < row.Length && MatchMessage.TryParseInt(row[field], out value))
        {
            return true;
        }

        value = 0;
        Log.Error($"Match message '{data}' has no integer in field {field}", SceneObject);
        return false;
    }

    /// <summary>Reads a finite float value field, or logs why the message stops here.</summary>
    protected bool TryReadFloat(string[] row, int field, string data, out float value)
    {
        if (field < row.Length && MatchMessage.TryParseFloat(row[field], out value))
        {
            return true;
        }

        value = 0f;
        Log.Error($"Match message '{data}' has no finite number in field {field}", SceneObject);
        return false;
    }

    protected void StartListening()
    {
        var facade = identity?.PlayGames;
        if (facade is null || listeningTo is not null)
        {
            return;
        }

        readData ??= ReadData;
        facade.dataStream.AddListener(readData);
        listeningTo = facade;
    }

    protected void StopListening()
    {
        if (listeningTo is not null && readData is not null)
        {
            listeningTo.dataStream.RemoveListener(readData);
        }

        listeningTo = null;
    }

    private MatchMessageBuffer? Begin(DataStreamType dataType) => identity?.PlayGames?.BeginMessage(dataType);

    private void Send(MatchMessageBuffer message) => identity?.PlayGames?.Send(message);

    private void ReadData(string senderId, byte[] data)
    {
        string text = MatchMessage.Decode(data);
        string[] row = MatchMessage.Split(text);
        if (row.Length == 0 || !MatchMessage.TryParseInt(row[0], out int kind))
        {
            Log.Error($"Match message '{text}' does not start with a kind number", SceneObject);
            return;
        }

        // A fault in one component must not keep the message from the listeners after it.
        try
        {
            ReadAllData((DataStreamType)kind, row, text);
            if (identity?.ParticipantId is { } own && string.Equals(senderId, own, StringComparison.Ordinal))
            {
                ReadLocalData((DataStreamType)kind, row, text);
            }
        }
        catch (Exception e)
        {
            Log.Error($"{GetType().Name} failed on match message '{text}': {e.Message}", SceneObject);
        }
    }
}
