namespace Brassveil.Services.Storage;

/// <summary>One achievement as the service keeps it for a player.</summary>
public sealed record AchievementRecord(string AchievementId, bool Unlocked, int Steps);

/// <summary>One line of a leaderboard: rank from 1, the player's display name, the best score.</summary>
public sealed record LeaderboardEntry(int Rank, string DisplayName, long Score);

/// <summary>The top of a leaderboard and the asking player's own place; Own is null before the player's first score.</summary>
public sealed record LeaderboardPage(IReadOnlyList<LeaderboardEntry> Top, LeaderboardEntry? Own);

