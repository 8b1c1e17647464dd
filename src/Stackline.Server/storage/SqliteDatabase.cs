using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Stackline.Server.Storage;

/// <summary>SQLite in the data folder: write-ahead log and synchronous FULL, so an acknowledged commit survives a
/// crash of the process or of the machine.</summary>
public sealed class SqliteDatabase : ServerDatabase
{
    public const string FileName = "stackline.db";

    private readonly string _connectionString;

    private readonly string _pragmas;

    /// <param name="maxSizeMegabytes">0: no limit but the disk's.</param>
    public SqliteDatabase(string dataDir, int maxSizeMegabytes = 0)
    {
        // synchronous and busy_timeout are per connection; journal_mode=WAL is kept in the file once set.
        _pragmas = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000;"
            + (maxSizeMegabytes > 0 ? $"PRAGMA max_page_count={maxSizeMegabytes * 256L};" : "");
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.Combine(dataDir, FileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    public override DatabaseKind Kind => DatabaseKind.Sqlite;

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellation)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellation);
        await using var pragma = Command(connection, null, _pragmas);
        await pragma.ExecuteNonQueryAsync(cancellation);
        return connection;
    }

    internal override async Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellation)
    {
        // The first write of the transaction takes SQLite's single writer lock and holds it to the commit.
        await using var touch = Command(connection, transaction,
            "CREATE TABLE IF NOT EXISTS server_schema (module TEXT PRIMARY KEY, version INTEGER NOT NULL)");
        await touch.ExecuteNonQueryAsync(cancellation);
    }

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return base.DisposeAsync();
    }
}
