using Brassveil.Services.Storage;
using Npgsql;

namespace Brassveil.Services.Tests.Storage;

/// <summary>
/// The stores the storage tests run on: SQLite always, PostgreSQL when
/// <see cref="PostgresVariable"/> holds a connection string. Each store gets a fresh, empty place
/// (a new file, a new schema) that is removed when it is disposed.
/// </summary>
public static class TestStores
{
    public const string PostgresVariable = "BRASSVEIL_TEST_POSTGRES";

    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    public static TheoryData<string> Kinds
    {
        get
        {
            var kinds = new TheoryData<string> { "sqlite" };
            if (PostgresConnection is not null)
            {
                kinds.Add("postgres");
            }

            return kinds;
        }
    }

    public static ScratchStore Create(string kind) => kind switch
    {
        "sqlite" => ScratchStore.Sqlite(),
        "postgres" => ScratchStore.Postgres(PostgresConnection ?? throw new InvalidOperationException($"{PostgresVariable} is not set")),
        _ => throw new ArgumentException(kind, nameof(kind)),
    };
}

/// <summary>An initialized store in a place of its own.</summary>
public sealed class ScratchStore : IDisposable
{
    private readonly Action cleanup;

    private ScratchStore(IPlayerStore store, Action cleanup)
    {
        Store = store;
        this.cleanup = cleanup;
        store.Initialize();
    }

    public IPlayerStore Store { get; }

    /// <summary>A second store on the same data, as after a server restart.</summary>
    public Func<IPlayerStore> Reopen { get; private init; } = null!;

    public static ScratchStore Sqlite()
    {
        string folder = Directory.CreateTempSubdirectory("brassveil-store-").FullName;
        return new ScratchStore(SqlitePlayerStore.InFolder(folder), () => Directory.Delete(folder, true)) { Reopen = () => SqlitePlayerStore.InFolder(folder) };
    }

    public static ScratchStore Postgres(string connection)
    {
        string schema = "t" + Guid.NewGuid().ToString("N");
        using (var admin = new NpgsqlConnection(connection))
        {
            admin.Open();
            using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", admin);
            create.ExecuteNonQuery();
        }

        string scoped = new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema, Pooling = false }.ConnectionString;
        return new ScratchStore(new PostgresPlayerStore(scoped), () =>
        {
            using var admin = new NpgsqlConnection(connection);
            admin.Open();
            using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", admin);
            drop.ExecuteNonQuery();
        }) { Reopen = () => new PostgresPlayerStore(scoped) };
    }

    public void Dispose()
    {
        Store.Dispose();
        cleanup();
    }
}

/// <summary>A test that needs the PostgreSQL server; skipped, saying why, when none is configured.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestStores.PostgresConnection is null)
        {
            Skip = $"No PostgreSQL configured: set {TestStores.PostgresVariable} to a connection string (the CI script does) to run the storage tests on it too";
        }
    }
}
