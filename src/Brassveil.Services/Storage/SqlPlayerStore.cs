using System.Data.Common;
using Brassveil.Services.Protocol;

namespace Brassveil.Services.Storage;

/// <summary>
/// The player store in SQL that SQLite and PostgreSQL both speak; each subclass opens its own
/// connection and names the few words where the two differ. Every value goes in as a parameter.
/// </summary>
public abstract class SqlPlayerStore : IPlayerStore
{
    private DbConnection? connection;

    /// <summary>The column type of the generated player id.</summary>
    protected abstract string IdColumn { get; }

    protected abstract string BlobType { get; }

    /// <summary>The two-argument maximum: max() in SQLite, greatest() in PostgreSQL.</summary>
    protected abstract string Greatest { get; }

    protected DbConnection Connection => connection ??= Open();

    protected abstract DbConnection Open();

    public virtual void Initialize()
    {
        Execute($"""
            CREATE TABLE IF NOT EXISTS players (
                id {IdColumn},
                name VARCHAR({Limits.MaxNameLength}) NOT NULL UNIQUE,
                salt {BlobType} NOT NULL,
                secret_hash {BlobType} NOT NULL);
            CREATE TABLE IF NOT EXISTS achievements (
                player_id BIGINT NOT NULL REFERENCES players(id),
                achievement_id VARCHAR({Limits.MaxIdentifierLength}) NOT NULL,
                unlocked INTEGER NOT NULL DEFAULT 0,
                steps INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (player_id, achievement_id));
            CREATE TABLE IF NOT EXISTS scores (
                leaderboard_id VARCHAR({Limits.MaxIdentifierLength}) NOT NULL,
                player_id BIGINT NOT NULL REFERENCES players(id),
                best BIGINT NOT NULL,
                PRIMARY KEY (leaderboard_id, player_id));
            CREATE INDEX IF NOT EXISTS scores_by_best ON scores (leaderboard_id, best DESC);
            """);
    }

    public SignInOutcome SignIn(string displayName, string secret)
    {
        byte[] salt = SecretHash.NewSalt();
        int inserted = Execute(
            "INSERT INTO players (name, salt, secret_hash) VALUES (@name, @salt, @hash) ON CONFLICT (name) DO NOTHING",
            ("name", displayName), ("salt", salt), ("hash", SecretHash.Compute(salt, secret)));

        using var command = Command("SELECT id, salt, secret_hash FROM players WHERE name = @name", ("name", displayName));
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return SignInOutcome.Refused;
        }

        long id = reader.GetInt64(0);
        var storedSalt = (byte[])reader.GetValue(1);
        var storedHash = (byte[])reader.GetValue(2);
        return SecretHash.Matches(storedSalt, storedHash, secret) ? new SignInOutcome(true, id, inserted == 1) : SignInOutcome.Refused;
    }

    public void ReportProgress(long playerId, string achievementId, double progress)
    {
        int unlocked = progress >= 100.0 ? 1 : 0;
        Execute(
            $"""
            INSERT INTO achievements (player_id, achievement_id, unlocked) VALUES (@player, @id, @unlocked)
            ON CONFLICT (player_id, achievement_id) DO UPDATE SET unlocked = {Greatest}(achievements.unlocked, excluded.unlocked)
            """,
            ("player", playerId), ("id", achievementId), ("unlocked", unlocked));
    }

    public int IncrementAchievement(long playerId, string achievementId, int steps)
    {
        Execute(
            """
            INSERT INTO achievements (player_id, achievement_id, steps) VALUES (@player, @id, @steps)
            ON CONFLICT (player_id, achievement_id) DO UPDATE SET steps = achievements.steps + excluded.steps
            """,
            ("player", playerId), ("id", achievementId), ("steps", steps));
        using var command = Command("SELECT steps FROM achievements WHERE player_id = @player AND achievement_id = @id", ("player", playerId), ("id", achievementId));
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public bool SubmitScore(long playerId, string leaderboardId, long score)
    {
        // The WHERE of the update keeps a lower score from touching the row, so one statement says whether this is a new best.
        int changed = Execute(
            """
            INSERT INTO scores (leaderboard_id, player_id, best) VALUES (@board, @player, @score)
            ON CONFLICT (leaderboard_id, player_id) DO UPDATE SET best = excluded.best WHERE excluded.best > scores.best
            """,
            ("board", leaderboardId), ("player", playerId), ("score", score));
        return changed == 1;
    }

    public IReadOnlyList<AchievementRecord> Achievements(long playerId)
    {
        using var command = Command("SELECT achievement_id, unlocked, steps FROM achievements WHERE player_id = @player ORDER BY achievement_id", ("player", playerId));
        using var reader = command.ExecuteReader();
        var list = new List<AchievementRecord>();
        while (reader.Read())
        {
            list.Add(new AchievementRecord(reader.GetString(0), reader.GetInt32(1) != 0, reader.GetInt32(2)));
        }

        return list;
    }

    public LeaderboardPage Leaderboard(string leaderboardId, long playerId, int count)
    {
        var top = new List<LeaderboardEntry>();
        using (var command = Command(
            """
            SELECT p.name, s.best, (SELECT COUNT(*) FROM scores h WHERE h.leaderboard_id = s.leaderboard_id AND h.best > s.best) + 1
            FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.leaderboard_id = @board ORDER BY s.best DESC, p.name LIMIT @count
            """,
            ("board", leaderboardId), ("count", count)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                top.Add(new LeaderboardEntry(Convert.ToInt32(reader.GetValue(2), System.Globalization.CultureInfo.InvariantCulture), reader.GetString(0), reader.GetInt64(1)));
            }
        }

        LeaderboardEntry? own = null;
        using (var command = Command(
            """
            SELECT p.name, s.best, (SELECT COUNT(*) FROM scores h WHERE h.leaderboard_id = s.leaderboard_id AND h.best > s.best) + 1
            FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.leaderboard_id = @board AND s.player_id = @player
            """,
            ("board", leaderboardId), ("player", playerId)))
        using (var reader = command.ExecuteReader())
        {
            if (reader.Read())
            {
                own = new LeaderboardEntry(Convert.ToInt32(reader.GetValue(2), System.Globalization.CultureInfo.InvariantCulture), reader.GetString(0), reader.GetInt64(1));
            }
        }

        return new LeaderboardPage(top, own);
    }

    public void Dispose()
    {
        connection?.Dispose();
        connection = null;
        GC.SuppressFinalize(this);
    }

    protected int Execute(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteNonQuery();
    }

    private DbCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = Connection.CreateCommand();
#pragma warning disable CA2100 // The text is this class's own; every outside value goes in as a parameter.
        command.CommandText = sql;
#pragma warning restore CA2100
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }

        return command;
    }
}
