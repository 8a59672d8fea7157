using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Brassveil.Services.Storage;

/// <summary>The player store in one SQLite file in the server's data folder.</summary>
public sealed class SqlitePlayerStore(string databasePath) : SqlPlayerStore
{
    public const string FileName = "services.db";

    public string DatabasePath { get; } = databasePath;

    protected override string IdColumn => "INTEGER PRIMARY KEY";

    protected override string BlobType => "BLOB";

    protected override string Greatest => "max";

    public static SqlitePlayerStore InFolder(string dataFolder) => new(Path.Combine(dataFolder, FileName));

    public override void Initialize()
    {
        // Write-ahead logging with normal sync: a commit is one append and no wait for the disk per
        // sign-in, and a crash loses at most the last commits, never the file.
        Execute("PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;");
        base.Initialize();
    }

    protected override DbConnection Open()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}
