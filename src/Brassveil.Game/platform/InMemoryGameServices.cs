namespace Brassveil.Game.Platform;

/// <summary>
/// Game services kept in memory, for tests and for play without a service: sign-in succeeds
/// unless told otherwise, reports are recorded, and clients that share one
/// <see cref="InMemoryMatchmaker"/> meet in rooms and exchange match messages. Every callback is
/// queued and runs in <see cref="DispatchCallbacks"/>, as a networked client's would.
/// </summary>
public sealed class InMemoryGameServices : IGameServicesClient, IRealTimeClient
{
    private static readonly Action<bool> Ignore = static _ => { };

    private readonly Queue<Action> pending = new();
    private readonly List<string> unlocked = [];
    private readonly Dictionary<string, int> steps = new(StringComparer.Ordinal);
    private readonly List<(string LeaderboardId, long Score)> scores = [];
    private readonly InMemoryMatchmaker? matchmaker;

    public InMemoryGameServices(string displayName = "Player", InMemoryMatchmaker? matchmaker = null)
    {
        DisplayName = displayName;
        this.matchmaker = matchmaker;
    }

    public string DisplayName { get; }

    /// <summary>What the next sign-in answers.</summary>
    public bool SignInSucceeds { get; set; } = true;

    public bool IsAuthenticated { get; private set; }

    public IRealTimeClient RealTime => this;

    /// <summary>Achievements unlocked, in the order they were first unlocked.</summary>
    public IReadOnlyList<string> UnlockedAchievements => unlocked;

    /// <summary>Every unlock report accepted, repeats included.</summary>
    public List<string> ProgressReports { get; } = [];

    public IReadOnlyDictionary<string, int> AchievementSteps => steps;

    public IReadOnlyList<(string LeaderboardId, long Score)> ReportedScores => scores;

    public int AchievementsScreenOpened { get; private set; }

    public int LeaderboardScreenOpened { get; private set; }

    public int WaitingRoomScreenOpened { get; private set; }

    /// <summary>Callbacks waiting for the next <see cref="DispatchCallbacks"/>.</summary>
    public int PendingCallbacks => pending.Count;

    internal InMemoryRoom? Room { get; set; }

    /// <summary>Signs in or out at once, without a callback, for tests that start from a known state.</summary>
    public void SetSignedIn(bool signedIn) => IsAuthenticated = signedIn;

    public void Authenticate(Action<bool, string> callback) => Post(() =>
    {
        IsAuthenticated = SignInSucceeds;
        callback(IsAuthenticated, IsAuthenticated ? string.Empty : "Sign-in was refused");
    });

    public void ReportProgress(string achievementId, double progress, Action<bool> callback)
    {
        bool accepted = IsAuthenticated;
        if (accepted)
        {
            ProgressReports.Add(achievementId);
            if (progress >= 100.0 && !unlocked.Contains(achievementId))
            {
                unlocked.Add(achievementId);
            }
        }

        Answer(callback, accepted);
    }

    public void IncrementAchievement(string achievementId, int stepCount, Action<bool> callback)
    {
        bool accepted = IsAuthenticated;
        if (accepted)
        {
            steps[achievementId] = steps.GetValueOrDefault(achievementId) + stepCount;
        }

        Answer(callback, accepted);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        bool accepted = IsAuthenticated;
        if (accepted)
        {
            scores.Add((leaderboardId, score));
        }

        Answer(callback, accepted);
    }

    public void ShowAchievementsUI() => AchievementsScreenOpened++;

    public void ShowLeaderboardUI() => LeaderboardScreenOpened++;

    public void CreateQuickGame(int minOpponents, int maxOpponents, int gameVariant, IRealTimeRoomListener listener)
    {
        if (matchmaker is null || Room is not null)
        {
            Post(() => listener.OnRoomConnected(false));
            return;
        }

        matchmaker.Join(this, gameVariant, listener);
    }

    /// <summary>In memory there is nobody to pick from: the invitation goes to whoever waits for the same variant.</summary>
    public void CreateWithInvitationScreen(int minOpponents, int maxOpponents, int gameVariant, IRealTimeRoomListener listener) =>
        CreateQuickGame(minOpponents, maxOpponents, gameVariant, listener);

    public void ShowWaitingRoomUI() => WaitingRoomScreenOpened++;

    public IReadOnlyList<Participant> GetConnectedParticipants() => Room?.Participants ?? [];

    public Participant? GetSelf() => Room?.ParticipantOf(this);

    public void SendMessageToAll(bool reliable, byte[] data) => Room?.Broadcast(this, reliable, data);

    public void LeaveRoom()
    {
        if (Room is { } room)
        {
            room.Leave(this);
        }
        else
        {
            matchmaker?.Cancel(this);
        }
    }

    public void DispatchCallbacks(Action<Exception> onCallbackFailed)
    {
        // Only what arrived before this call: a callback that posts another waits for the next frame.
        for (int n = pending.Count; n > 0; n--)
        {
            var callback = pending.Dequeue();
            try
            {
                callback();
            }
            catch (Exception e)
            {
                onCallbackFailed(e);
            }
        }
    }

    internal void Post(Action callback) => pending.Enqueue(callback);

    private void Answer(Action<bool> callback, bool accepted)
    {
        callback ??= Ignore;
        Post(() => callback(accepted));
    }
}
