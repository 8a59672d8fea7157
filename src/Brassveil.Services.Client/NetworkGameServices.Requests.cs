/*
 * Sends the player's reports and list requests and brings the answers back to the game's
 * callbacks. A request takes a number from nextRequest, and its callback waits under that number
 * in the dictionary for its kind of answer. The reply repeats the number; its handler reads the
 * whole packet, removes the entry and posts the callback. Requests that cannot be sent are
 * answered as failures through the same queue, and ConnectionGone calls FailOutstanding to fail
 * the ones still waiting.
 */
using Brassveil.Game.Platform;
using Brassveil.Services.Protocol;

namespace Brassveil.Services.Client;

// Achievement and leaderboard reports, the lists the game's screens show, and the screens themselves.
public sealed partial class NetworkGameServices
{
    /// <summary>
    /// Progress, increments and scores share this map, because their answer is a plain yes or no.
    /// </summary>
    private readonly Dictionary<int, Action<bool>> answers = [];
    private readonly Dictionary<int, Action<bool, IReadOnlyList<AchievementState>>> achievementLoads = [];
    private readonly Dictionary<int, Action<bool, LeaderboardPage>> leaderboardLoads = [];
    private readonly Dictionary<int, Action<bool, IReadOnlyList<OnlinePlayer>>> playerLoads = [];
    /// <summary>
    /// One counter serves all four maps and is raised before use, so the first request is 1. It is
    /// not reset when the connection ends.
    /// </summary>
    private int nextRequest;

    /// <summary>
    /// Passed to the callback when a leaderboard load fails, so that it gets a page without entries
    /// and not null.
    /// </summary>
    private static readonly LeaderboardPage EmptyPage = new([], null);

    public void ReportProgress(string achievementId, double progress, Action<bool> callback)
    {
        if (Prepare(callback, achievementId) is { } request)
        {
            Send(PacketWriter.Start(writer, ClientKind.ReportProgress).PutInt(request).PutText(achievementId).PutDouble(progress));
        }
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> callback)
    {
        // Zero or negative steps are answered false before Prepare, so they use no request number.
        // A null callback has not been replaced yet at this point, hence the ?. below.
        if (steps < 1)
        {
            Post(() => callback?.Invoke(false));
            return;
        }

        if (Prepare(callback, achievementId) is { } request)
        {
            Send(PacketWriter.Start(writer, ClientKind.IncrementAchievement).PutInt(request).PutText(achievementId).PutInt(steps));
        }
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        if (Prepare(callback, leaderboardId) is { } request)
        {
            Send(PacketWriter.Start(writer, ClientKind.ReportScore).PutInt(request).PutText(leaderboardId).PutLong(score));
        }
    }

    public void ShowAchievementsUI() => Post(() => ScreenRequested?.Invoke(GameServicesScreen.Achievements));

    public void ShowLeaderboardUI() => Post(() => ScreenRequested?.Invoke(GameServicesScreen.Leaderboard));

    public void LoadPlayersOnline(Action<bool, IReadOnlyList<OnlinePlayer>> callback)
    {
        if (!IsAuthenticated)
        {
            Post(() => callback(false, []));
            return;
        }

        int request = ++nextRequest;
        // Stored under its number before sending, so that PlayersArrived or FailOutstanding can
        // find it.
        playerLoads[request] = callback;
        Send(PacketWriter.Start(writer, ClientKind.ListPlayers).PutInt(request));
    }

    public void LoadAchievements(Action<bool, IReadOnlyList<AchievementState>> callback)
    {
        if (!IsAuthenticated)
        {
            Post(() => callback(false, []));
            return;
        }

        int request = ++nextRequest;
        achievementLoads[request] = callback;
        Send(PacketWriter.Start(writer, ClientKind.FetchAchievements).PutInt(request));
    }

    public void LoadLeaderboard(string leaderboardId, int top, Action<bool, LeaderboardPage> callback)
    {
        if (!IsAuthenticated || !Limits.IsValidIdentifier(leaderboardId))
        {
            Post(() => callback(false, EmptyPage));
            return;
        }

        int request = ++nextRequest;
        leaderboardLoads[request] = callback;
        // The size is kept within the protocol's range: 250 asks for 100 entries, and -1 asks for
        // none.
        Send(PacketWriter.Start(writer, ClientKind.FetchLeaderboard).PutInt(request).PutText(leaderboardId).PutInt(Math.Clamp(top, 0, Limits.MaxLeaderboardEntries)));
    }

    /// <summary>A request number for a report, or null when it was answered false at once (signed out, bad identifier).</summary>
    private int? Prepare(Action<bool>? callback, string id)
    {
        // A report may come without a callback. An empty one takes its place, so the report is
        // still sent and later code can invoke the entry without a null test.
        callback ??= static _ => { };
        if (!IsAuthenticated || !Limits.IsValidIdentifier(id))
        {
            Post(() => callback(false));
            return null;
        }

        int request = ++nextRequest;
        answers[request] = callback;
        return request;
    }

    private void Answered(PacketReader packet)
    {
        int request = packet.Int();
        bool ok = packet.Bool();
        packet.End();
        // Remove finds and takes the callback in one step, so a repeated answer or an unknown
        // number posts nothing.
        if (answers.Remove(request, out var callback))
        {
            Post(() => callback(ok));
        }
    }

    private void AchievementsArrived(PacketReader packet)
    {
        int request = packet.Int();
        var list = new List<AchievementState>();
        bool ok = packet.Bool();
        // The entries are read when the flag is true; a refusal leaves the list empty.
        if (ok)
        {
            int count = packet.Byte();
            for (int i = 0; i < count; i++)
            {
                // C# evaluates arguments from left to right, so their order here is the order of
                // the fields in the packet. Reordering them would misread it.
                list.Add(new AchievementState(packet.Text(Limits.MaxIdentifierLength), packet.Bool(), packet.Int()));
            }
        }

        packet.End();
        // Reached when the packet has been read to its end. A reply that throws earlier leaves the
        // callback in the map, where FailOutstanding answers it when the connection ends.
        if (achievementLoads.Remove(request, out var callback))
        {
            Post(() => callback(ok, list));
        }
    }

    private void LeaderboardArrived(PacketReader packet)
    {
        int request = packet.Int();
        bool ok = packet.Bool();
        var page = EmptyPage;
        if (ok)
        {
            int count = packet.Byte();
            var top = new List<LeaderboardEntry>(count);
            for (int i = 0; i < count; i++)
            {
                top.Add(new LeaderboardEntry(packet.Int(), packet.Name(), packet.Long()));
            }

            // A flag tells whether the player's own row follows the top list. Without it own is
            // null, even though the load succeeded.
            LeaderboardEntry? own = packet.Bool() ? new LeaderboardEntry(packet.Int(), packet.Name(), packet.Long()) : null;
            page = new LeaderboardPage(top, own);
        }

        packet.End();
        if (leaderboardLoads.Remove(request, out var callback))
        {
            Post(() => callback(ok, page));
        }
    }

    private void PlayersArrived(PacketReader packet)
    {
        int request = packet.Int();
        bool ok = packet.Bool();
        var list = new List<OnlinePlayer>();
        if (ok)
        {
            // The count is one byte, at most 255, which leaves room for the protocol's limit of
            // 200 listed players.
            int count = packet.Byte();
            for (int i = 0; i < count; i++)
            {
                list.Add(new OnlinePlayer(packet.Text(Limits.MaxIdentifierLength), packet.Name()));
            }
        }

        packet.End();
        if (playerLoads.Remove(request, out var callback))
        {
            Post(() => callback(ok, list));
        }
    }

    /// <summary>The connection ended: every answer still owed is a failure.</summary>
    private void FailOutstanding()
    {
        // Post queues the callbacks and does not run them here, so none can change a dictionary
        // while it is being walked.
        foreach (var callback in answers.Values)
        {
            Post(() => callback(false));
        }

        foreach (var callback in achievementLoads.Values)
        {
            Post(() => callback(false, []));
        }

        foreach (var callback in leaderboardLoads.Values)
        {
            Post(() => callback(false, EmptyPage));
        }

        foreach (var callback in playerLoads.Values)
        {
            Post(() => callback(false, []));
        }

        // Cleared before the queued callbacks run, so a new request made from inside one is not
        // wiped out. It also keeps a second call from answering the same requests again.
        answers.Clear();
        achievementLoads.Clear();
        leaderboardLoads.Clear();
        playerLoads.Clear();
    }
}
