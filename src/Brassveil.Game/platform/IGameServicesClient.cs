namespace Brassveil.Game.Platform;

/// <summary>
/// The game services as the game sees them: sign-in, achievements, the leaderboard, their two
/// screens and real-time rooms. Whatever thread the service works on, every callback reaches the
/// game only from <see cref="DispatchCallbacks"/>, which the frame loop calls once per frame.
/// </summary>
public interface IGameServicesClient
{
    /// <summary>Whether the local user is signed in now.</summary>
    bool IsAuthenticated { get; }

    /// <summary>Signs the local user in; the callback gets the success flag and an error text.</summary>
    void Authenticate(Action<bool, string> callback);

    /// <summary>Reports an achievement's progress in percent; 100 unlocks it.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> callback);

    void IncrementAchievement(string achievementId, int steps, Action<bool> callback);

    void ReportScore(long score, string leaderboardId, Action<bool> callback);

    void ShowAchievementsUI();

    /// <summary>Shows every leaderboard.</summary>
    void ShowLeaderboardUI();

    IRealTimeClient RealTime { get; }

    /// <summary>Runs the callbacks that arrived since the last call, on the calling (frame) thread, in arrival order.</summary>
    void DispatchCallbacks(Action<Exception> onCallbackFailed);
}
