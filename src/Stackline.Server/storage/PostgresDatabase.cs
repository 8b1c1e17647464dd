using System.Data.Common;
using Npgsql;

namespace Stackline.Server.Storage;

/// <summary>PostgreSQL, shared by every instance that points at the same database (and schema, through the
/// connection string's search path).</summary>
public sealed class PostgresDatabase : ServerDatabase
{
    private const long SchemaLockKey = 0x5374_6163_6b6c; // fixed key for pg_advisory_xact_lock

    /// <summary>Connections one instance keeps at most unless the connection string says otherwise: two instances
    /// and their listeners stay under PostgreSQL's default limit of 100 clients.</summary>
    public const int DefaultMaxPoolSize = 40;

    public PostgresDatabase(string connectionString)
    {
        var builder = Validate(connectionString);
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        if (!given.ContainsKey("Maximum Pool Size") && !given.ContainsKey("Max Pool Size"))
        {
            builder.MaxPoolSize = DefaultMaxPoolSize;
        }
        DataSource = NpgsqlDataSource.Create(builder);
    }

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
        await base.DisposeAsync();
    }
}
