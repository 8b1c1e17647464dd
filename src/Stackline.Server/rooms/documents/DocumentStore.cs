using System.Data.Common;
using Microsoft.Extensions.Options;
using Stackline.Server.Storage;
using Stackline.Server.Vitals;

namespace Stackline.Server.Rooms.Documents;

/// <summary>Documents and their bounded history, on SQLite or PostgreSQL. A write reads the current version and
/// decides on it inside the transaction that holds the document's lock, so every precondition and access rule is
/// checked against what the write replaces. Writes are committed in batches: <see cref="GroupCommit"/> on SQLite,
/// <see cref="PostgresBatchWriter"/> (two round trips a batch) on PostgreSQL.</summary>
public sealed class DocumentStore : IAsyncDisposable
{
    private readonly ServerDatabase _database;
    private readonly IOptions<RoomsOptions> _options;
    private readonly IChangeAnnouncer _announcer;

    // SQLite has one writer and a flush per commit; PostgreSQL takes batches on loops of their own.
    private readonly GroupCommit? _writes;
    private readonly PostgresBatchWriter? _batches;

    private readonly ServerMetrics _metrics;

    public DocumentStore(ServerDatabase database, IOptions<RoomsOptions> options, IChangeAnnouncer announcer, ServerMetrics metrics,
        ILogger<DocumentStore> log)
    {
        _metrics = metrics;
        _database = database;
        _options = options;
        _announcer = announcer;
        if (database is PostgresDatabase postgres)
        {
            _batches = new PostgresBatchWriter(postgres, options.Value.HistoryLength, Announce, log);
        }
        else
        {
            _writes = new GroupCommit(database.OpenAsync, 1);
        }
    }

    /// <summary>Room writes waiting for the database (PostgreSQL).</summary>
    public int QueuedWrites => _batches?.Queued ?? 0;

    public async Task<StoredDocument> ReadAsync(DocumentKey key, CancellationToken cancellation)
    {
        await using var connection = await _database.OpenAsync(cancellation);
        return await ReadAsync(connection, null, key, cancellation);
    }

    /// <summary>Runs <paramref name="decide"/> on the current document and stores what it decides. Returns the
    /// decision and the document as it stands afterwards, once that is committed.</summary>
    public async Task<(WriteDecision Decision, StoredDocument Document)> WriteAsync(DocumentKey key,
        Func<StoredDocument, WriteDecision> decide, CancellationToken cancellation)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var outcome = "failed";
        try
        {
            var result = await WriteOnceAsync(key, decide, cancellation);
            outcome = result.Decision switch
            {
                WriteDecision.Store => "stored",
                WriteDecision.Unchanged => "unchanged",
                _ => "refused",
            };
            return result;
        }
        finally
        {
            _metrics.Write(outcome, System.Diagnostics.Stopwatch.GetElapsedTime(started));
        }
    }

    private async Task<(WriteDecision Decision, StoredDocument Document)> WriteOnceAsync(DocumentKey key,
        Func<StoredDocument, WriteDecision> decide, CancellationToken cancellation)
    {
        if (_batches is not null)
        {
            return await _batches.WriteAsync(key, decide, cancellation);
        }
        return await _writes!.RunAsync(key.ToString(), (connection, transaction) => ApplyAsync(connection, transaction, key, decide),
            outcome =>
            {
                if (outcome.Decision is WriteDecision.Store)
                {
                    Announce(outcome.Document);
                }
            }, cancellation);
    }

    private void Announce(StoredDocument next)
    {
        // The other instances' notice first: this instance's own deliveries of a batch take longer.
        _announcer.Committed(next);
        Committed?.Invoke(next);
    }

    /// <summary>A new version is committed (this instance's watchers hear of it here).</summary>
    public event Action<StoredDocument>? Committed;

    /// <summary>One write on SQLite, inside the group commit's transaction (SQLite's one writer lock is held).</summary>
    private async Task<(WriteDecision Decision, StoredDocument Document)> ApplyAsync(DbConnection connection, DbTransaction transaction,
        DocumentKey key, Func<StoredDocument, WriteDecision> decide)
    {
        var current = await ReadAsync(connection, transaction, key, CancellationToken.None);
        var decision = decide(current);
        if (decision is not WriteDecision.Store store)
        {
            return (decision, current);
        }
        var next = new StoredDocument(key, current.Version + 1, store.Fields is not null, store.Fields ?? DocumentFields.Empty);
        foreach (var (sql, parameters) in SaveStatements(next))
        {
            await using var command = ServerDatabase.Command(connection, transaction, sql, parameters);
            await command.ExecuteNonQueryAsync();
        }
        return (decision, next);
    }

    public async ValueTask DisposeAsync()
    {
        if (_batches is not null)
        {
            await _batches.DisposeAsync();
        }
        if (_writes is not null)
        {
            await _writes.DisposeAsync();
        }
    }


    /// <summary>The current versions of many documents in one query (PostgreSQL), for the sweep of watched ones.</summary>
    public async Task<Dictionary<DocumentKey, long>> VersionsAsync(IReadOnlyList<DocumentKey> keys, CancellationToken cancellation)
    {
        var versions = new Dictionary<DocumentKey, long>();
        await using var connection = await _database.OpenAsync(cancellation);
        await using var command = ServerDatabase.Command(connection, null,
            "SELECT d.collection, d.id, d.version FROM room_documents d JOIN unnest(@collections, @ids) AS k(collection, id) " +
            "ON d.collection = k.collection AND d.id = k.id",
            ("collections", keys.Select(k => k.Collection).ToArray()), ("ids", keys.Select(k => k.Id).ToArray()));
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
        {
            versions[new DocumentKey(reader.GetString(0), reader.GetString(1))] = reader.GetInt64(2);
        }
        return versions;
    }

    public async Task<CatchUp> CatchUpAsync(DocumentKey key, long after, CancellationToken cancellation)
    {
        await using var connection = await _database.OpenAsync(cancellation);
        var current = await ReadAsync(connection, null, key, cancellation);
        if (current.Version == after)
        {
            return CatchUp.Nothing;
        }
        // The history may hold a few versions more than promised (it is cut now and then): what it promises is
        // what a resume gets, so every instance answers alike.
        if (current.Version > after && current.Version - after <= Math.Max(1, _options.Value.HistoryLength))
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

    /// <summary>The new version in place of the old, a copy in the history, and the history cut to its length.</summary>
    private (string Sql, (string Name, object? Value)[] Parameters)[] SaveStatements(StoredDocument next)
    {
        var fields = next.Fields.ToJson();
        var key = next.Key;
        (string, object?)[] row = [("collection", key.Collection), ("id", key.Id), ("version", next.Version), ("present", next.Exists), ("fields", fields)];
        var keep = Math.Max(1, _options.Value.HistoryLength);
        return
        [
            ("INSERT INTO room_documents (collection, id, version, present, fields) VALUES (@collection, @id, @version, @present, @fields) " +
                "ON CONFLICT (collection, id) DO UPDATE SET version = excluded.version, present = excluded.present, fields = excluded.fields", row),
            ("INSERT INTO room_history (collection, id, version, present, fields) VALUES (@collection, @id, @version, @present, @fields)", row),
            ("DELETE FROM room_history WHERE collection = @collection AND id = @id AND version <= @oldest",
                [("collection", key.Collection), ("id", key.Id), ("oldest", next.Version - keep)]),
        ];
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
