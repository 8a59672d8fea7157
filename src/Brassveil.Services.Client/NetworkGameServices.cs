using Brassveil.Game.Platform;
using Brassveil.Runtime;
using Brassveil.Services.Protocol;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Brassveil.Services.Client;

/// <summary>
/// The game services over the network, from the game-services server. LiteNetLib's threads move
/// the packets; everything the server says is read in <see cref="DispatchCallbacks"/> on the frame
/// thread and turned into the game's callbacks there, so the game never sees the transport and
/// nothing is locked.
/// </summary>
public sealed partial class NetworkGameServices : IGameServicesClient, IRealTimeClient, IDisposable
{
    private const string UnreachableText = "The game service cannot be reached";
    private const string LostText = "The connection to the game service was lost";

    private readonly ServiceAddress address;
    private readonly InstallationIdentity identity;
    private readonly string suggestedName;
    private readonly Log log;
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private readonly NetDataWriter writer = new();
    private readonly CallbackQueue pending = new();
    private NetPeer? peer;
    private Action<bool, string>? signInCallback;
    private string? signedInName;
    private string? closingReason;
    private bool connectedAgain;

    public NetworkGameServices(ServiceAddress address, InstallationIdentity identity, string suggestedName, Log log)
    {
        this.address = address;
        this.identity = identity;
        this.suggestedName = PlayerNames.Suggest(suggestedName);
        this.log = log;
        manager = new NetManager(listener)
        {
            AutoRecycle = true,
            UpdateTime = 5,
            DisconnectTimeout = 5000,
        };
        listener.PeerConnectedEvent += OnConnected;
        listener.PeerDisconnectedEvent += OnDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
    }

    public event Action<GameServicesScreen>? ScreenRequested;

    public event Action<Invitation>? InvitationReceived;

    public event Action<string>? ConnectionLost;

    public bool IsAuthenticated { get; private set; }

    public bool IsOffline => false;

    public string DisplayName => identity.ChosenName ?? suggestedName;

    public bool HasChosenDisplayName => identity.ChosenName is not null;

    /// <summary>The service's id for the signed-in player; empty before sign-in.</summary>
    public string PlayerId { get; private set; } = string.Empty;

    public IRealTimeClient RealTime => this;

    /// <summary>How long the connection may stay silent before it counts as lost (tests of a dying link shorten it).</summary>
    public TimeSpan DisconnectTimeout
    {
        get => TimeSpan.FromMilliseconds(manager.DisconnectTimeout);
        set => manager.DisconnectTimeout = (int)value.TotalMilliseconds;
    }

    public string? SetDisplayName(string name)
    {
        string? refused = PlayerNames.Check(name);
        if (refused is not null)
        {
            return refused;
        }

        try
        {
            identity.ChooseName(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The name could not be kept: {e.Message}";
        }

        return null;
    }

    public void Authenticate(Action<bool, string> callback)
    {
        callback ??= static (_, _) => { };
        if (signInCallback is not null)
        {
            Post(() => callback(false, "A sign-in is already under way"));
            return;
        }

        if (IsAuthenticated && signedInName == DisplayName)
        {
            Post(() => callback(true, string.Empty));
            return;
        }

        if (peer is { ConnectionState: ConnectionState.Connected } && !IsAuthenticated)
        {
            signInCallback = callback;
            SendSignIn();
            return;
        }

        // Signed in under another name, or not connected: a sign-in needs a fresh connection.
        Disconnect();
        signInCallback = callback;
        if (!manager.IsRunning && !manager.Start())
        {
            FinishSignIn(false, "The game's network port could not be opened");
            return;
        }

        connectedAgain = false;
        Connect();
    }

    private void Connect()
    {
        writer.Reset();
        writer.Put(Limits.ConnectionKey);
        peer = manager.Connect(address.Host, address.Port, writer);
        if (peer is null)
        {
            FinishSignIn(false, UnreachableText);
        }
    }

    public void DispatchCallbacks(Action<Exception> onCallbackFailed)
    {
        if (manager.IsRunning)
        {
            manager.PollEvents();
        }

        pending.Dispatch(onCallbackFailed);
    }

    /// <summary>Leaves the service: the server hears it at once instead of after a timeout.</summary>
    public void Dispose()
    {
        Disconnect();
        manager.Stop(sendDisconnectMessages: true);
    }

    private void Post(Action callback) => pending.Post(callback);

    private void SendSignIn()
    {
        signedInName = DisplayName;
        Send(PacketWriter.Start(writer, ClientKind.SignIn).PutName(signedInName).PutText(identity.Secret));
    }

    private void FinishSignIn(bool ok, string error)
    {
        var callback = signInCallback;
        signInCallback = null;
        if (callback is not null)
        {
            Post(() => callback(ok, error));
        }
    }

    private void Send(NetDataWriter packet, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        peer?.Send(packet, method);
        manager.TriggerUpdate();
    }

    private void Disconnect()
    {
        if (peer is { } old)
        {
            peer = null;
            old.Disconnect();
            ConnectionGone(LostText, silent: true);
        }
    }

    private void OnConnected(NetPeer connected)
    {
        if (connected == peer && signInCallback is not null)
        {
            SendSignIn();
        }
    }

    private void OnDisconnected(NetPeer gone, DisconnectInfo info)
    {
        if (gone != peer)
        {
            return;
        }

        peer = null;

        // A server answers "not found" to what it is sent on a connection it does not know: it has
        // restarted since, or it has sent its acceptance and not yet kept the connection (the
        // network library accepts in that order; a loaded server was seen to take that long).
        // Before the sign-in is answered nothing is lost but the connection, so it is made again, once.
        if (info.Reason == DisconnectReason.PeerNotFound && signInCallback is not null && !IsAuthenticated && !connectedAgain)
        {
            connectedAgain = true;
            log.Info("Game services: the service did not know the new connection; connecting again");
            Connect();
            return;
        }

        string text = info.Reason is DisconnectReason.ConnectionFailed or DisconnectReason.ConnectionRejected ? UnreachableText : closingReason ?? LostText;
        closingReason = null;
        log.Info($"Game services: disconnected ({info.Reason}): {text}");
        ConnectionGone(text, silent: false);
    }

    /// <summary>
    /// The connection is over: a sign-in under way fails, answers still owed fail, a room being set
    /// up fails and a room being played is left; then the game hears why, unless it asked for this.
    /// </summary>
    private void ConnectionGone(string text, bool silent)
    {
        bool wasOnline = IsAuthenticated || InRoomOrSettingUp;
        IsAuthenticated = false;
        PlayerId = string.Empty;
        FinishSignIn(false, text);
        FailOutstanding();
        EndRoom();
        if (wasOnline && !silent)
        {
            Post(() => ConnectionLost?.Invoke(text));
        }
    }

    private void OnReceive(NetPeer from, NetPacketReader reader, byte channel, DeliveryMethod delivery)
    {
        if (from != peer)
        {
            return;
        }

        try
        {
            Handle(new PacketReader(reader), delivery);
        }
        catch (MalformedPacketException e)
        {
            // The server is outside input too: a packet that does not read is dropped, the rest goes on.
            log.Error($"Game services: a packet from the service could not be read ({e.Message})");
        }
    }

    private void Handle(PacketReader packet, DeliveryMethod delivery)
    {
        var kind = (ServerKind)packet.Byte();
        switch (kind)
        {
            case ServerKind.SignedIn:
                SignedIn(packet);
                break;
            case ServerKind.Answer:
                Answered(packet);
                break;
            case ServerKind.Achievements:
                AchievementsArrived(packet);
                break;
            case ServerKind.Leaderboard:
                LeaderboardArrived(packet);
                break;
            case ServerKind.Players:
                PlayersArrived(packet);
                break;
            case ServerKind.Invited:
                Invited(packet);
                break;
            case ServerKind.InvitationWithdrawn:
                packet.Int();
                packet.End();
                break;
            case ServerKind.RoomProgress:
                RoomProgress(packet);
                break;
            case ServerKind.RoomConnected:
                RoomConnected(packet);
                break;
            case ServerKind.RoomFailed:
                RoomFailed(packet);
                break;
            case ServerKind.ParticipantLeft:
                ParticipantLeft(packet);
                break;
            case ServerKind.LeftRoom:
                packet.End();
                LeftRoom();
                break;
            case ServerKind.Match:
                MatchMessage(packet, delivery);
                break;
            case ServerKind.Closing:
                closingReason = packet.Notice();
                packet.End();
                break;
            default:
                throw new MalformedPacketException($"unknown message type {(byte)kind}");
        }
    }

    private void SignedIn(PacketReader packet)
    {
        if (packet.Bool())
        {
            string name = packet.Name();
            string id = packet.Text(Limits.MaxIdentifierLength);
            packet.End();
            IsAuthenticated = true;
            PlayerId = id;
            signedInName = name;
            log.Info($"Game services: signed in as {name}");
            FinishSignIn(true, string.Empty);
            return;
        }

        string error = packet.Notice();
        packet.End();
        IsAuthenticated = false;
        log.Info($"Game services: sign-in refused: {error}");
        FinishSignIn(false, error);
    }
}
