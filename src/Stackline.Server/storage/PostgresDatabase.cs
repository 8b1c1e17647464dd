using System.Data.Common;
using Npgsql;

namespace Stackline.Server.Storage;

/// <summary>PostgreSQL, shared by every instance that points at the same database (and schema, through the
/// connection string's search path).</summary>
public sealed class PostgresDatabase : ServerDatabase
{
    private const long SchemaLockKey = 0x5374_6163_6b6c; // fixed key for pg_advisory_xact_lock

    /// <summary>The pooled connections one instance keeps at most for requests (reads, the game service, health
    /// checks), unless the connection string or Server:PostgresPoolSize says otherwise.</summary>
    public const int DefaultMaxPoolSize = 14;

    /// <summary>Connections an instance holds outside the pool for as long as it runs: the rooms' write loops, the
    /// rooms' notice sender and listener, the presence sender and listener, and the game service's listener.</summary>
    public const int LongLivedConnections = DedicatedWriteLoops + 5;

    /// <summary>The rooms' write loops: one batch fills while another waits for its commit's flush.</summary>
    public const int DedicatedWriteLoops = 4;

    public PostgresDatabase(string connectionString, int poolSize = DefaultMaxPoolSize)
    {
        var builder = Validate(connectionString);
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        if (!given.ContainsKey("Maximum Pool Size") && !given.ContainsKey("Max Pool Size"))
        {
            builder.MaxPoolSize = Math.Max(1, poolSize);
        }
        DataSource = NpgsqlDataSource.Create(builder);
        PoolSize = builder.MaxPoolSize;
        // Long-lived connections are opened once and kept: no pool (so they never take a request's place), and the
        // statements they repeat are prepared on the server once.
        var dedicated = new NpgsqlConnectionStringBuilder(builder.ConnectionString)
        {
            Pooling = false,
            MaxAutoPrepare = 32,
            AutoPrepareMinUsages = 2,
            // An idle connection whose server went away is noticed within seconds, not at its next use.
            KeepAlive = 5,
        };
        Dedicated = NpgsqlDataSource.Create(dedicated);
    }

    public int PoolSize { get; }

    /// <summary>Opens a connection outside the pool, for a loop that keeps it until it breaks.</summary>
    public async ValueTask<NpgsqlConnection> OpenDedicatedAsync(CancellationToken cancellation) =>
        await Dedicated.OpenConnectionAsync(cancellation);

    private NpgsqlDataSource Dedicated { get; }

    /// <summary>Drops the idle pooled connections, after the database went away: each of them would fail once.</summary>
    public void ClearPool() => DataSource.Clear();

    /// <summary>Refuses a connection string that carries a password: it would sit in the process list and in shell
    /// histories. PostgreSQL's own PGPASSWORD variable or password file supplies it instead.</summary>
    public static NpgsqlConnectionStringBuilder Validate(string connectionString)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException)
        {
            // The message could quote the text, which might hold a secret.
            throw new InvalidOperationException("The PostgreSQL connection string cannot be read.");
        }
        if (!string.IsNullOrEmpty(builder.Password))
        {
            throw new InvalidOperationException(
                "The PostgreSQL connection string must not carry a password: set PGPASSWORD or use a password file.");
        }
        return builder;
    }

    public NpgsqlDataSource DataSource { get; }

    public override DatabaseKind Kind => DatabaseKind.Postgres;

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellation) =>
        await DataSource.OpenConnectionAsync(cancellation);

    internal override async Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellation)
    {
        await using var command = Command(connection, transaction, "SELECT pg_advisory_xact_lock(@key)", ("key", SchemaLockKey));
        await command.ExecuteNonQueryAsync(cancellation);
        await using var create = Command(connection, transaction,
            "CREATE TABLE IF NOT EXISTS server_schema (module TEXT PRIMARY KEY, version INTEGER NOT NULL)");
        await create.ExecuteNonQueryAsync(cancellation);
    }

    public override async ValueTask DisposeAsync()
    {
        await DataSource.DisposeAsync();
        await Dedicated.DisposeAsync();
        await base.DisposeAsync();
    }
}
