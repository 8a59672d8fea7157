using Brassveil.Game.Platform;
using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>
/// The game-services facade: the one object through which the game signs in, reports scores and
/// achievements, and talks to the other phone of a match. One per process; it survives scene loads.
/// </summary>
public sealed partial class PlayGamesScript : Component, IRealTimeRoomListener
{
    [Setting]
    private bool showWaitingRoom;

    /// <summary>The match ball: one copy per participant, with a MultiplayerIdentity and a text label for the name.</summary>
    [Setting]
    private Template? player;

    [Setting]
    private User? user;

    public StringEvent onError = new();
    public GameEvent onNotConnected = new();
    public StringEvent onEnd = new();
    public IntEvent onLoseLocal = new();
    public GameEvent onLose = new();
    public GameEvent onWin = new();
    public StringEvent onScore = new();

    /// <summary>Raised once for each received match message, with the sender's participant id and the bytes.</summary>
    public DataStreamEvent dataStream = new();

    public StringEvent onServerLeft = new();
    public GameEvent onRoomSetup = new();
    public FloatEvent onRoomSetupProgress = new();
    public GameEvent onLeftRoom = new();
    public GameEvent onRoomConnected = new();
    public GameEvent onRoomFailed = new();

    public const int minOpponents = 1;
    public const int maxOpponents = 1;
    public const int gameVariant = 0;

    private readonly MatchMessageBuffer messageBuffer = new();
    private bool waitingRoom;
    private IGameServicesClient? client;
    private bool ownsSingleton;
    private Action<Scene, SceneLoadMode>? onSceneLoaded;

    /// <summary>True while a match room is connected.</summary>
    public bool IsMultiplayer { get; private set; }

    /// <summary>True on the phone whose participant came first when the room connected; read only with <see cref="IsMultiplayer"/>.</summary>
    public bool IsServer { get; private set; }

    /// <summary>This phone's own participant in the current room.</summary>
    public Participant? LocalParticipant => Client.RealTime.GetSelf();

    internal IGameServicesClient Client => client ??= GameServices.For(World);

    /// <summary>Sends a match message to the other phone; outside a match it is dropped.</summary>
    public void SendMessageToAll(string data)
    {
        if (!IsMultiplayer)
        {
            return;
        }

        byte[] bytes = MatchMessage.Encode(data);
        Client.RealTime.SendMessageToAll(!IsPosition(bytes), bytes);
    }

    /// <summary>
    /// Only positions go unreliable: the next one replaces a lost one within a tenth of a second.
    /// A lost score, loss, bounce or bonus would never be made good, and the two phones would then
    /// disagree on the platforms or the winner, so those travel reliable.
    /// </summary>
    private static bool IsPosition(ReadOnlySpan<byte> message) => message is [(byte)'0', (byte)':', ..] or [(byte)'0'];

    /// <summary>The reused buffer for the next match message; null outside a match, where nothing is sent.</summary>
    internal MatchMessageBuffer? BeginMessage(DataStreamType kind) => IsMultiplayer ? messageBuffer.Begin(kind) : null;

    /// <summary>Sends what <see cref="BeginMessage"/> started to every other participant; positions unreliable, the rest reliable.</summary>
    internal void Send(MatchMessageBuffer message)
    {
        if (IsMultiplayer)
        {
            Client.RealTime.SendMessageToAll(message.Kind != DataStreamType.Position, message.Written);
        }
    }

    public void OnRealTimeMessageReceived(bool isReliable, string senderId, byte[] data)
    {
        // A peer's bytes are outside input: anything that cannot be a match message goes no further.
        if (!MatchMessage.IsPlausible(data))
        {
            Log.Error($"A match message from '{senderId}' was dropped: {data?.Length ?? 0} bytes that are not a short line of text", SceneObject);
            return;
        }

        // Out of a room a message is one that was under way as the match ended: applied now, a
        // late opponent score would show as this player's own.
        if (!IsMultiplayer)
        {
            return;
        }

        dataStream.Invoke(senderId, data);
    }

    protected override void OnCreated()
    {
        if (!World.ClaimSingleton(typeof(PlayGamesScript)))
        {
            World.Destroy(SceneObject);
            return;
        }

        ownsSingleton = true;
        SceneObject.MarkSurvivesSceneLoad();
        client = GameServices.For(World);
        if (BrassveilResources.LoadError is { } error)
        {
            Log.Error(error, SceneObject);
        }

        onSceneLoaded = OnSceneLoaded;
        World.Scenes.SceneLoaded += onSceneLoaded;
        ListenToClient();
    }

    protected override void OnDestroyed()
    {
        if (!ownsSingleton)
        {
            return;
        }

        World.Scenes.SceneLoaded -= onSceneLoaded;
        StopListeningToClient();
        World.ReleaseSingleton(typeof(PlayGamesScript));
    }

    private void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        // A game scene begins a new game: its scores and losses start from nothing.
        if (mode == SceneLoadMode.Single)
        {
            ResetGame();
        }
    }
}
