using Brassveil.Game.Platform;
using Brassveil.Runtime;
using Brassveil.Services.Client;
using Brassveil.Services.Protocol;

namespace Brassveil.Services.Tests.Network;

/// <summary>One installation of the game as the service sees it: its data folder, its client, its log and a room listener that records.</summary>
public sealed class TestPlayer : IDisposable
{
    public TestPlayer(int port, string name, string? dataFolder = null)
    {
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("brassveil-player-").FullName;
        Log.Written += Logged.Add;
        Client = new NetworkGameServices(ServiceAddress.Loopback(port), InstallationIdentity.LoadOrCreate(DataFolder), name, Log);
        Assert.Null(Client.SetDisplayName(name));
        Client.ConnectionLost += Lost.Add;
        Client.InvitationReceived += Invitations.Add;
    }

    public string DataFolder { get; }

    public NetworkGameServices Client { get; }

    public Log Log { get; } = new();

    public List<LogEntry> Logged { get; } = [];

    public RecordingListener Room { get; } = new();

    public List<string> Lost { get; } = [];

    public List<Invitation> Invitations { get; } = [];

    public string Secret => File.ReadAllText(Path.Combine(DataFolder, InstallationIdentity.SecretFileName));

    /// <summary>Signs in and waits for the answer.</summary>
    public (bool Ok, string Error) SignIn()
    {
        (bool, string)? answer = null;
        Client.Authenticate((ok, error) => answer = (ok, error));
        Pump.Until(() => answer is not null, $"{Client.DisplayName} gets a sign-in answer", this);
        return answer!.Value;
    }

    public void Dispatch() => Client.DispatchCallbacks(e => throw new InvalidOperationException("a callback failed", e));

    public void Dispose() => Client.Dispose();
}

/// <summary>Every room callback, in order, as text that reads well in a failed assertion.</summary>
public sealed class RecordingListener : IRealTimeRoomListener
{
    public List<string> Events { get; } = [];

    public List<(string Sender, string Text)> Messages { get; } = [];

    public bool Connected => Events.Contains("connected");

    public void OnRoomSetupProgress(float percent) => Events.Add($"progress {percent}");

    public void OnRoomConnected(bool success) => Events.Add(success ? "connected" : "failed");

    public void OnLeftRoom() => Events.Add("left room");

    public void OnParticipantLeft(Participant participant) => Events.Add($"participant left {participant.ParticipantId}");

    public void OnPeersConnected(string[] participantIds) => Events.Add($"peers {string.Join(',', participantIds)}");

    public void OnPeersDisconnected(string[] participantIds) => Events.Add($"peers gone {string.Join(',', participantIds)}");

    public void OnRealTimeMessageReceived(bool isReliable, string senderId, byte[] data) =>
        Messages.Add((senderId, System.Text.Encoding.UTF8.GetString(data)));
}

/// <summary>Runs the clients' frame-thread dispatch until something holds, or fails the test after a generous bound.</summary>
public static class Pump
{
    // Only a failing test waits this long; a machine busy with builds can hold a loopback answer up for seconds.
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    public static void Until(Func<bool> condition, string what, params TestPlayer[] players)
    {
        var deadline = DateTime.UtcNow + Bound;
        while (true)
        {
            foreach (var player in players)
            {
                player.Dispatch();
            }

            if (condition())
            {
                return;
            }

            Assert.True(DateTime.UtcNow < deadline, $"gave up waiting until {what}");
            Thread.Sleep(2);
        }
    }

    /// <summary>Keeps dispatching for a while, for checks that something does NOT arrive.</summary>
    public static void For(TimeSpan span, params TestPlayer[] players)
    {
        var end = DateTime.UtcNow + span;
        while (DateTime.UtcNow < end)
        {
            foreach (var player in players)
            {
                player.Dispatch();
            }

            Thread.Sleep(2);
        }
    }

    /// <summary>Two signed-in players matched into one room by quick match, the first one listed first.</summary>
    public static void QuickMatch(TestPlayer first, TestPlayer second)
    {
        first.Client.RealTime.CreateQuickGame(1, 1, 0, first.Room);
        Until(() => first.Room.Events.Contains("progress 20"), $"{first.Client.DisplayName} waits in the queue", first);
        second.Client.RealTime.CreateQuickGame(1, 1, 0, second.Room);
        Until(() => first.Room.Connected && second.Room.Connected, "both rooms connect", first, second);
    }
}
