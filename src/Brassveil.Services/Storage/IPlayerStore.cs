using Brassveil.Services.Protocol;

namespace Brassveil.Services.Storage;

/// <summary>
/// Where players, their achievements and their best scores are kept. Calls are blocking and come
/// from one thread at a time (<see cref="StorageWorker"/>); the network thread never makes them.
/// </summary>
public interface IPlayerStore : IDisposable
{
    /// <summary>Creates what is missing (tables, indexes); keeps what is there.</summary>
    void Initialize();

    /// <summary>
    /// Binds <paramref name="displayName"/> to <paramref name="secret"/> on the name's first sign-in;
    /// afterwards only the same secret signs in under that name. Only a salted hash of the secret is kept.
    /// </summary>
    SignInOutcome SignIn(string displayName, string secret);

    /// <summary>Progress in percent; 100 or more unlocks the achievement, and an unlock is never taken back.</summary>
    void ReportProgress(long playerId, string achievementId, double progress);

    /// <summary>Adds steps to an incremental achievement; returns the new total.</summary>
    int IncrementAchievement(long playerId, string achievementId, int steps);

    /// <summary>Keeps the player's best score on the leaderboard; true when this one is the new best.</summary>
    bool SubmitScore(long playerId, string leaderboardId, long score);

    /// <summary>Every achievement the player has progress on, by identifier.</summary>
    IReadOnlyList<AchievementRecord> Achievements(long playerId);

    /// <summary>The best <paramref name="count"/> scores, highest first, and the player's own place.</summary>
    LeaderboardPage Leaderboard(string leaderboardId, long playerId, int count);
}

/// <summary>The answer to a sign-in: a player id, or a refusal because the name belongs to another secret.</summary>
public readonly record struct SignInOutcome(bool Accepted, long PlayerId, bool Created)
{
    public static SignInOutcome Refused => new(false, 0, false);
}
