using System.Data.Common;
using Microsoft.Extensions.Options;
using Stackline.Server.Storage;

namespace Stackline.Server.Rooms.Documents;

/// <summary>Documents and their bounded history, on SQLite or PostgreSQL. A write reads the current version and
/// decides on it inside one transaction that holds the document's lock, so every precondition and access rule is
/// checked against what the write replaces.</summary>
public sealed class DocumentStore(ServerDatabase database, IOptions<RoomsOptions> options, IChangeAnnouncer announcer)
{
    // SQLite has one writer; queueing in-process spares the writers SQLite's busy-wait.
    private readonly SemaphoreSlim _sqliteWriter = new(1, 1);

    public async Task<StoredDocument> ReadAsync(DocumentKey key, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        return await ReadAsync(connection, null, key, cancellation);
    }

    /// <summary>Runs <paramref name="decide"/> on the current document and stores what it decides. Returns the
    /// decision and the document as it stands afterwards.</summary>
    public async Task<(WriteDecision Decision, StoredDocument Document)> WriteAsync(DocumentKey key,
        Func<StoredDocument, WriteDecision> decide, CancellationToken cancellation)
    {
        var sqlite = database.Kind == DatabaseKind.Sqlite;
        if (sqlite)
        {
            await _sqliteWriter.WaitAsync(cancellation);
        }
        try
        {
            await using var connection = await database.OpenAsync(cancellation);
            await using var transaction = await connection.BeginTransactionAsync(cancellation);
            if (!sqlite)
            {
                await using var lockCommand = ServerDatabase.Command(connection, transaction,
                    "SELECT pg_advisory_xact_lock(hashtextextended(@key, 0))", ("key", "rooms/" + key));
                await lockCommand.ExecuteNonQueryAsync(cancellation);
            }
            var current = await ReadAsync(connection, transaction, key, cancellation);
            var decision = decide(current);
            if (decision is not WriteDecision.Store store)
            {
                await transaction.RollbackAsync(cancellation);
                return (decision, current);
            }
            var next = new StoredDocument(key, current.Version + 1, store.Fields is not null, store.Fields ?? DocumentFields.Empty);
            await SaveAsync(connection, transaction, next, cancellation);
            await announcer.AnnounceAsync(connection, transaction, next, cancellation);
            await transaction.CommitAsync(cancellation);
            return (decision, next);
        }
        finally
        {
            if (sqlite)
            {
                _sqliteWriter.Release();
            }
        }
    }

    public async Task<CatchUp> CatchUpAsync(DocumentKey key, long after, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        var current = await ReadAsync(connection, null, key, cancellation);
        if (current.Version == after)
        {
            return CatchUp.Nothing;
        }
        if (current.Version > after)
        {
            await using var command = ServerDatabase.Command(connection, null,
                "SELECT version, present, fields FROM room_history WHERE collection = @collection AND id = @id " +
                "AND version > @after AND version <= @until ORDER BY version",
                ("collection", key.Collection), ("id", key.Id), ("after", after), ("until", current.Version));
            var versions = new List<StoredDocument>();
            await using (var reader = await command.ExecuteReaderAsync(cancellation))
            {
                while (await reader.ReadAsync(cancellation))
                {
                    versions.Add(Row(key, reader));
                }
            }
            if (versions.Count == current.Version - after && versions[0].Version == after + 1)
            {
                return new CatchUp(versions, false);
            }
        }
        // Past the kept history, or a version this database never had (its data was replaced).
        return new CatchUp([current], true);
    }

    private async Task SaveAsync(DbConnection connection, DbTransaction transaction, StoredDocument next, CancellationToken cancellation)
    {
        var fields = next.Fields.ToJson();
        var key = next.Key;
        await using (var upsert = ServerDatabase.Command(connection, transaction,
            "INSERT INTO room_documents (collection, id, version, present, fields) VALUES (@collection, @id, @version, @present, @fields) " +
            "ON CONFLICT (collection, id) DO UPDATE SET version = excluded.version, present = excluded.present, fields = excluded.fields",
            ("collection", key.Collection), ("id", key.Id), ("version", next.Version), ("present", next.Exists), ("fields", fields)))
        {
            await upsert.ExecuteNonQueryAsync(cancellation);
        }
        await using (var history = ServerDatabase.Command(connection, transaction,
            "INSERT INTO room_history (collection, id, version, present, fields) VALUES (@collection, @id, @version, @present, @fields)",
            ("collection", key.Collection), ("id", key.Id), ("version", next.Version), ("present", next.Exists), ("fields", fields)))
        {
            await history.ExecuteNonQueryAsync(cancellation);
        }
        var keep = Math.Max(1, options.Value.HistoryLength);
        if (next.Version > keep)
        {
            await using var prune = ServerDatabase.Command(connection, transaction,
                "DELETE FROM room_history WHERE collection = @collection AND id = @id AND version <= @oldest",
                ("collection", key.Collection), ("id", key.Id), ("oldest", next.Version - keep));
            await prune.ExecuteNonQueryAsync(cancellation);
        }
    }

    private static async Task<StoredDocument> ReadAsync(DbConnection connection, DbTransaction? transaction, DocumentKey key,
        CancellationToken cancellation)
    {
        await using var command = ServerDatabase.Command(connection, transaction,
            "SELECT version, present, fields FROM room_documents WHERE collection = @collection AND id = @id",
            ("collection", key.Collection), ("id", key.Id));
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await reader.ReadAsync(cancellation) ? Row(key, reader) : StoredDocument.Missing(key);
    }

    private static StoredDocument Row(DocumentKey key, DbDataReader reader) =>
        new(key, reader.GetInt64(0), reader.GetBoolean(1), DocumentFields.FromJson(reader.GetString(2)));

    public static readonly IReadOnlyList<SchemaStep> Schema =
    [
        new(1,
            """
            CREATE TABLE room_documents (collection TEXT NOT NULL, id TEXT NOT NULL, version INTEGER NOT NULL,
                present INTEGER NOT NULL, fields TEXT NOT NULL, PRIMARY KEY (collection, id));
            CREATE TABLE room_history (collection TEXT NOT NULL, id TEXT NOT NULL, version INTEGER NOT NULL,
                present INTEGER NOT NULL, fields TEXT NOT NULL, PRIMARY KEY (collection, id, version));
            CREATE TABLE room_users (uid TEXT PRIMARY KEY, refresh_hash TEXT NOT NULL UNIQUE, created_at TEXT NOT NULL);
            CREATE TABLE room_secrets (name TEXT PRIMARY KEY, value TEXT NOT NULL)
            """,
            """
            CREATE TABLE room_documents (collection TEXT NOT NULL, id TEXT NOT NULL, version BIGINT NOT NULL,
                present BOOLEAN NOT NULL, fields TEXT NOT NULL, PRIMARY KEY (collection, id));
            CREATE TABLE room_history (collection TEXT NOT NULL, id TEXT NOT NULL, version BIGINT NOT NULL,
                present BOOLEAN NOT NULL, fields TEXT NOT NULL, PRIMARY KEY (collection, id, version));
            CREATE TABLE room_users (uid TEXT PRIMARY KEY, refresh_hash TEXT NOT NULL UNIQUE, created_at TIMESTAMPTZ NOT NULL);
            CREATE TABLE room_secrets (name TEXT PRIMARY KEY, value TEXT NOT NULL)
            """),
    ];
}
