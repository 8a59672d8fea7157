namespace Brassveil.Game.Platform;

/// <summary>
/// The game services as the game sees them: sign-in under a display name, achievements, the
/// leaderboard, the service's screens (which the game draws when asked) and real-time rooms.
/// Whatever thread the service works on, every callback and every event reaches the game only
/// from <see cref="DispatchCallbacks"/>, which the frame loop calls once per frame.
/// </summary>
public interface IGameServicesClient
{
    /// <summary>Whether the local user is signed in now.</summary>
    bool IsAuthenticated { get; }

    /// <summary>True when the game was started without any game service: sign-in can never succeed.</summary>
    bool IsOffline { get; }

    /// <summary>
    /// The name the player signs in with and the opponent sees: the one the player chose, or until
    /// then one suggested from the system's user name (<see cref="PlayerNames.Suggest"/>).
    /// </summary>
    string DisplayName { get; }

    /// <summary>Whether the player has chosen a name; until then the game offers the name field.</summary>
    bool HasChosenDisplayName { get; }

    /// <summary>
    /// Keeps <paramref name="name"/> for every later sign-in, across runs; it takes effect at the
    /// next <see cref="Authenticate"/>. Returns why the name was refused
    /// (<see cref="PlayerNames.Check"/>), or null when it was kept.
    /// </summary>
    string? SetDisplayName(string name);

    /// <summary>Signs the local user in; the callback gets the success flag and an error text.</summary>
    void Authenticate(Action<bool, string> callback);

    /// <summary>Reports an achievement's progress in percent; 100 unlocks it.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> callback);

    void IncrementAchievement(string achievementId, int steps, Action<bool> callback);

    void ReportScore(long score, string leaderboardId, Action<bool> callback);

    /// <summary>Asks the game to draw the achievements screen (<see cref="ScreenRequested"/>).</summary>
    void ShowAchievementsUI();

    /// <summary>Asks the game to draw the leaderboard screen, for every leaderboard (<see cref="ScreenRequested"/>).</summary>
    void ShowLeaderboardUI();

    /// <summary>The signed-in players other than this one, to pick one to invite; success false and an empty list when signed out or unreachable.</summary>
    void LoadPlayersOnline(Action<bool, IReadOnlyList<OnlinePlayer>> callback);

    /// <summary>The achievements the service has a record of for this player; one it has no record of is locked.</summary>
    void LoadAchievements(Action<bool, IReadOnlyList<AchievementState>> callback);

    /// <summary>The best <paramref name="top"/> scores of the leaderboard and this player's own entry.</summary>
    void LoadLeaderboard(string leaderboardId, int top, Action<bool, LeaderboardPage> callback);

    /// <summary>The client asks the game to draw one of the service's screens.</summary>
    event Action<GameServicesScreen>? ScreenRequested;

    /// <summary>Another player invites this one; answer with <see cref="IRealTimeClient.AcceptInvitation"/> or <see cref="IRealTimeClient.DeclineInvitation"/>.</summary>
    event Action<Invitation>? InvitationReceived;

    /// <summary>
    /// The service cannot be reached any more: the player is signed out, and a room this phone was
    /// in has been left (its listener heard <see cref="IRealTimeRoomListener.OnLeftRoom"/> first).
    /// The text tells the player what happened.
    /// </summary>
    event Action<string>? ConnectionLost;

    IRealTimeClient RealTime { get; }

    /// <summary>Runs the callbacks and events that arrived since the last call, on the calling (frame) thread, in arrival order.</summary>
    void DispatchCallbacks(Action<Exception> onCallbackFailed);
}
