namespace Brassveil.Game.Platform;

/// <summary>Ranks the best score of each in-memory client, highest first; equal scores share the order of the clients.</summary>
internal static class InMemoryLeaderboard
{
    public static LeaderboardPage Page(IReadOnlyList<InMemoryGameServices> clients, InMemoryGameServices asking, string leaderboardId, int top)
    {
        var ranked = clients
            .Select(c => (Client: c, Best: c.BestScore(leaderboardId)))
            .Where(e => e.Best is not null)
            .OrderByDescending(e => e.Best)
            .Select((e, i) => (e.Client, Entry: new LeaderboardEntry(i + 1, e.Client.DisplayName, e.Best!.Value)))
            .ToList();
        var own = ranked.Find(e => e.Client == asking).Entry;
        return new LeaderboardPage([.. ranked.Take(Math.Max(0, top)).Select(e => e.Entry)], own);
    }
}
