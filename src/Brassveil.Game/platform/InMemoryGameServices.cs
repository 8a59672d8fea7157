namespace Brassveil.Game.Platform;

/// <summary>
/// Game services kept in memory, for tests and for play without a service: sign-in succeeds
/// unless told otherwise, reports are recorded, and clients that share one
/// <see cref="InMemoryMatchmaker"/> see each other online, meet in rooms by quick match or
/// invitation, and exchange match messages. Every callback and event is queued and runs in
/// <see cref="DispatchCallbacks"/>, as a networked client's would.
/// </summary>
public sealed partial class InMemoryGameServices : IGameServicesClient, IRealTimeClient
{
    public const string OfflineReason = "The game was started offline";

    private static readonly Action<bool> Ignore = static _ => { };

    private readonly CallbackQueue pending = new();
    private readonly List<string> unlocked = [];
    private readonly Dictionary<string, int> steps = new(StringComparer.Ordinal);
    private readonly List<(string LeaderboardId, long Score)> scores = [];
    private readonly InMemoryMatchmaker? matchmaker;
    private string? chosenName;

    public InMemoryGameServices(string displayName = PlayerNames.Fallback, InMemoryMatchmaker? matchmaker = null)
    {
        SuggestedName = displayName;
        this.matchmaker = matchmaker;
        PlayerId = matchmaker?.Register(this) ?? "player";
    }

    public event Action<GameServicesScreen>? ScreenRequested;

    public event Action<Invitation>? InvitationReceived;

    public event Action<string>? ConnectionLost;

    /// <summary>The service's id for this player, stable for the client's life.</summary>
    public string PlayerId { get; }

    public string DisplayName => chosenName ?? SuggestedName;

    public bool HasChosenDisplayName => chosenName is not null;

    /// <summary>What the next sign-in answers.</summary>
    public bool SignInSucceeds { get; set; } = true;

    public bool IsAuthenticated { get; private set; }

    /// <summary>Stands for no service at all: every sign-in is refused, saying so.</summary>
    public bool IsOffline { get; init; }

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

    public int InvitationScreenOpened { get; private set; }

    /// <summary>Callbacks waiting for the next <see cref="DispatchCallbacks"/>.</summary>
    public int PendingCallbacks => pending.Count;

    internal InMemoryRoom? Room { get; set; }

    private string SuggestedName { get; }

    /// <summary>Signs in or out at once, without a callback, for tests that start from a known state.</summary>
    public void SetSignedIn(bool signedIn) => IsAuthenticated = signedIn;

    public string? SetDisplayName(string name)
    {
        string? refused = PlayerNames.Check(name);
        if (refused is null)
        {
            chosenName = name;
        }

        return refused;
    }

    /// <summary>Sign-ins asked for so far.</summary>
    public int SignInRequests { get; private set; }

    public void Authenticate(Action<bool, string> callback)
    {
        SignInRequests++;
        Post(() => Answer(callback));
    }

    private void Answer(Action<bool, string> callback)
    {
        IsAuthenticated = SignInSucceeds && !IsOffline;
        callback(IsAuthenticated, IsAuthenticated ? string.Empty : IsOffline ? OfflineReason : "Sign-in was refused");
    }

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

    public void ShowAchievementsUI()
    {
        AchievementsScreenOpened++;
        Request(GameServicesScreen.Achievements);
    }

    public void ShowLeaderboardUI()
    {
        LeaderboardScreenOpened++;
        Request(GameServicesScreen.Leaderboard);
    }

    public void LoadPlayersOnline(Action<bool, IReadOnlyList<OnlinePlayer>> callback)
    {
        IReadOnlyList<OnlinePlayer> online = IsAuthenticated && matchmaker is not null ? matchmaker.PlayersOnline(this) : [];
        Post(() => callback(IsAuthenticated, online));
    }

    public void LoadAchievements(Action<bool, IReadOnlyList<AchievementState>> callback)
    {
        var states = new List<AchievementState>();
        if (IsAuthenticated)
        {
            states.AddRange(unlocked.Select(id => new AchievementState(id, true, steps.GetValueOrDefault(id))));
            states.AddRange(steps.Where(s => !unlocked.Contains(s.Key)).Select(s => new AchievementState(s.Key, false, s.Value)));
        }

        bool ok = IsAuthenticated;
        Post(() => callback(ok, states));
    }

    public void LoadLeaderboard(string leaderboardId, int top, Action<bool, LeaderboardPage> callback)
    {
        bool ok = IsAuthenticated;
        var page = ok ? InMemoryLeaderboard.Page(matchmaker?.Clients ?? [this], this, leaderboardId, top) : new LeaderboardPage([], null);
        Post(() => callback(ok, page));
    }

    /// <summary>The service goes away: the room is left, the player signed out, and the game told why.</summary>
    public void LoseConnection(string message)
    {
        Room?.Leave(this);
        matchmaker?.Cancel(this);
        IsAuthenticated = false;
        Post(() => ConnectionLost?.Invoke(message));
    }

    /// <summary>Best score of each leaderboard, for the in-memory leaderboard.</summary>
    internal long? BestScore(string leaderboardId)
    {
        long? best = null;
        foreach (var (board, score) in scores)
        {
            if (board == leaderboardId && (best is null || score > best))
            {
                best = score;
            }
        }

        return best;
    }

    public void DispatchCallbacks(Action<Exception> onCallbackFailed) => pending.Dispatch(onCallbackFailed);

    internal void Post(Action callback) => pending.Post(callback);

    internal void Request(GameServicesScreen screen) => Post(() => ScreenRequested?.Invoke(screen));

    internal void Invited(Invitation invitation) => Post(() => InvitationReceived?.Invoke(invitation));

    private void Answer(Action<bool> callback, bool accepted)
    {
        callback ??= Ignore;
        Post(() => callback(accepted));
    }
}
