using Brassveil.Services.Storage;

namespace Brassveil.Services.Tests.Storage;

/// <summary>What every player store must do, run on each store in <see cref="TestStores.Kinds"/>.</summary>
public sealed class PlayerStoreTests
{
    private const string SecretA = "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa";
    private const string SecretB = "bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb";

    [Theory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void A_name_is_bound_to_the_first_secret_and_refused_to_any_other(string kind)
    {
        using var scratch = TestStores.Create(kind);
        var store = scratch.Store;

        var first = store.SignIn("Ann", SecretA);
        var again = store.SignIn("Ann", SecretA);
        var thief = store.SignIn("Ann", SecretB);
        var other = store.SignIn("Bob", SecretB);

        Assert.True(first is { Accepted: true, Created: true });
        Assert.True(again is { Accepted: true, Created: false });
        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.False(thief.Accepted);
        Assert.True(other.Accepted);
        Assert.NotEqual(first.PlayerId, other.PlayerId);
    }

    [Theory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Achievements_unlock_once_and_count_steps(string kind)
    {
        using var scratch = TestStores.Create(kind);
        var store = scratch.Store;
        long ann = store.SignIn("Ann", SecretA).PlayerId;
        long bob = store.SignIn("Bob", SecretB).PlayerId;

        store.ReportProgress(ann, "achievement_chronos", 100.0);
        store.ReportProgress(ann, "achievement_chronos", 0.0);
        store.ReportProgress(ann, "achievement_timer", 50.0);
        Assert.Equal(3, store.IncrementAchievement(ann, "achievement_steps", 3));
        Assert.Equal(5, store.IncrementAchievement(ann, "achievement_steps", 2));

        Assert.Equal(
            [new("achievement_chronos", true, 0), new("achievement_steps", false, 5), new("achievement_timer", false, 0)],
            store.Achievements(ann));
        Assert.Empty(store.Achievements(bob));
    }

    [Theory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void The_leaderboard_keeps_each_best_score_and_ranks_equal_scores_together(string kind)
    {
        using var scratch = TestStores.Create(kind);
        var store = scratch.Store;
        long ann = store.SignIn("Ann", SecretA).PlayerId;
        long bob = store.SignIn("Bob", SecretB).PlayerId;
        long cid = store.SignIn("Cid", "cccccccccccccccccccccccccccccccccccccccccccc").PlayerId;
        long dee = store.SignIn("Dee", "dddddddddddddddddddddddddddddddddddddddddddd").PlayerId;

        Assert.True(store.SubmitScore(ann, "leaderboard_clock", 40));
        Assert.False(store.SubmitScore(ann, "leaderboard_clock", 10));
        Assert.True(store.SubmitScore(bob, "leaderboard_clock", 55));
        Assert.True(store.SubmitScore(cid, "leaderboard_clock", 40));
        Assert.True(store.SubmitScore(cid, "other_board", 999));

        var page = store.Leaderboard("leaderboard_clock", cid, 2);
        Assert.Equal([new(1, "Bob", 55), new(2, "Ann", 40)], page.Top);
        Assert.Equal(new LeaderboardEntry(2, "Cid", 40), page.Own);
        Assert.Null(store.Leaderboard("leaderboard_clock", dee, 10).Own);
        Assert.Equal(3, store.Leaderboard("leaderboard_clock", dee, 10).Top.Count);
    }

    [Theory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Everything_kept_is_there_after_a_restart_and_no_secret_is_stored_in_the_clear(string kind)
    {
        using var scratch = TestStores.Create(kind);
        long ann = scratch.Store.SignIn("Ann", SecretA).PlayerId;
        scratch.Store.ReportProgress(ann, "achievement_timer", 100.0);
        scratch.Store.SubmitScore(ann, "leaderboard_clock", 77);

        using var reopened = scratch.Reopen();
        reopened.Initialize();

        Assert.Equal(ann, reopened.SignIn("Ann", SecretA).PlayerId);
        Assert.False(reopened.SignIn("Ann", SecretB).Accepted);
        Assert.Equal([new("achievement_timer", true, 0)], reopened.Achievements(ann));
        Assert.Equal(77, reopened.Leaderboard("leaderboard_clock", ann, 1).Own?.Score);
    }

    [Fact]
    public void The_sqlite_file_holds_no_secret()
    {
        using var scratch = TestStores.Create("sqlite");
        scratch.Store.SignIn("Ann", SecretA);
        scratch.Store.Dispose();

        string folder = Path.GetDirectoryName(((SqlitePlayerStore)scratch.Store).DatabasePath)!;
        foreach (var file in Directory.GetFiles(folder))
        {
            Assert.DoesNotContain(SecretA, File.ReadAllText(file, System.Text.Encoding.Latin1), StringComparison.Ordinal);
        }
    }

    [PostgresFact]
    public void The_postgres_store_is_reachable_when_configured()
    {
        using var scratch = TestStores.Create("postgres");
        Assert.True(scratch.Store.SignIn("Ann", SecretA).Accepted);
    }

    [Theory]
    [InlineData("postgres://game:p%40ss@db.example:6543/brass", "db.example", 6543, "brass", "game", "p@ss")]
    [InlineData("postgresql://localhost/brass", "localhost", 5432, "brass", null, null)]
    public void A_postgres_url_becomes_a_connection_string(string url, string host, int port, string database, string? user, string? password)
    {
        var parsed = new Npgsql.NpgsqlConnectionStringBuilder(PostgresPlayerStore.ConnectionStringFromUrl(url));
        Assert.Equal((host, port, database, user, password), (parsed.Host, parsed.Port, parsed.Database, parsed.Username, parsed.Password));
    }

    [Theory]
    [InlineData("http://localhost/brass")]
    [InlineData("not a url")]
    public void A_database_that_is_not_a_postgres_url_is_refused(string url) =>
        Assert.Throws<FormatException>(() => PostgresPlayerStore.ConnectionStringFromUrl(url));
}
