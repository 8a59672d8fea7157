namespace Brassveil.Game.Platform;

/// <summary>The top of a leaderboard, best first, and the signed-in player's own entry (null before a first score).</summary>
public sealed record LeaderboardPage(IReadOnlyList<LeaderboardEntry> Top, LeaderboardEntry? Own);
