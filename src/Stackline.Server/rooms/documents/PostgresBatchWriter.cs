using System.Threading.Channels;
using Npgsql;
using NpgsqlTypes;
using Stackline.Server.Storage;

namespace Stackline.Server.Rooms.Documents;

/// <summary>The rooms' writes on PostgreSQL. PostgreSQL's own time per write is a fraction of a millisecond; what
/// costs is every round trip spent inside an open transaction, while the documents' locks are held. So each loop,
/// on a connection of its own, takes all writes waiting and spends two round trips on them whatever their number:
/// one takes the batch's locks (in one order on every instance, so two batches cannot deadlock) and reads all its
/// documents; the writes are then decided in memory (<see cref="WriteBatch"/>); the second stores every new
/// version, its history row and any history cut, and commits, pipelined. A batch that fails in the database is
/// tried again one write at a time, so only the failing write fails.</summary>
public sealed class PostgresBatchWriter : IAsyncDisposable
{
    public const int MaxBatch = 256;

    /// <summary>History is cut at every this many versions of a document, not at every write.</summary>
    public const int TrimEvery = 16;

    private const string LockSql =
        "SELECT pg_advisory_xact_lock(h) FROM (SELECT DISTINCT hashtextextended(k, 0) AS h FROM unnest(@keys) AS k ORDER BY h) AS ordered";

    private const string ReadSql =
        "SELECT d.collection, d.id, d.version, d.present, d.fields FROM room_documents d " +
        "JOIN unnest(@collections, @ids) AS k(collection, id) ON d.collection = k.collection AND d.id = k.id";

    private const string UpsertSql =
        "INSERT INTO room_documents (collection, id, version, present, fields) " +
        "SELECT * FROM unnest(@collections, @ids, @versions, @present, @fields) " +
        "ON CONFLICT (collection, id) DO UPDATE SET version = excluded.version, present = excluded.present, fields = excluded.fields";

    private const string HistorySql =
        "INSERT INTO room_history (collection, id, version, present, fields) SELECT * FROM unnest(@collections, @ids, @versions, @present, @fields)";

    private const string TrimSql =
        "DELETE FROM room_history h USING unnest(@collections, @ids, @oldest) AS t(collection, id, oldest) " +
        "WHERE h.collection = t.collection AND h.id = t.id AND h.version <= t.oldest";

    private readonly PostgresDatabase _database;
    private readonly int _keep;
    private readonly Action<StoredDocument> _committed;
    private readonly ILogger _log;
    private readonly Channel<PendingWrite> _queue = Channel.CreateUnbounded<PendingWrite>();
    private readonly Task[] _loops;

    public PostgresBatchWriter(PostgresDatabase database, int historyLength, Action<StoredDocument> committed, ILogger log,
        int loops = PostgresDatabase.DedicatedWriteLoops)
    {
        _database = database;
        _keep = Math.Max(1, historyLength);
        _committed = committed;
        _log = log;
        _loops = Enumerable.Range(0, loops).Select(_ => Task.Run(RunAsync)).ToArray();
    }

    /// <summary>Writes waiting for a loop.</summary>
    public int Queued => _queue.Reader.CanCount ? _queue.Reader.Count : 0;

    public Task<(WriteDecision Decision, StoredDocument Document)> WriteAsync(DocumentKey key,
        Func<StoredDocument, WriteDecision> decide, CancellationToken cancellation)
    {
        var write = new PendingWrite(key, decide);
        if (!_queue.Writer.TryWrite(write))
        {
            throw new ObjectDisposedException(nameof(PostgresBatchWriter));
        }
        // A caller that hangs up stops waiting; its write still goes through (or not) with its batch.
        return write.Done.Task.WaitAsync(cancellation);
    }

    private async Task RunAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        NpgsqlConnection? connection = null;
        try
        {
            while (await _queue.Reader.WaitToReadAsync())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var write))
                {
                    batch.Add(write);
                }
                if (batch.Count == 0)
                {
                    // Another loop took them: no empty transaction.
                    continue;
                }
                try
                {
                    var reused = connection is not null;
                    connection ??= await _database.OpenDedicatedAsync(CancellationToken.None);
                    try
                    {
                        await RunBatchAsync(connection, batch);
                    }
                    catch (NotSentException) when (reused)
                    {
                        // The kept connection died meanwhile (a database restart): nothing of the batch was done, so
                        // it goes again at once on a new one rather than answering 503.
                        await connection.DisposeAsync();
                        connection = null;
                        connection = await _database.OpenDedicatedAsync(CancellationToken.None);
                        await RunBatchAsync(connection, batch);
                    }
                }
                catch (Exception error) when (DatabaseUnavailable.Is(error) || connection?.FullState.HasFlag(System.Data.ConnectionState.Broken) == true)
                {
                    _log.LogDebug("Room writes could not reach the database ({Count} answered 503): {Reason}", batch.Count, error.Message);
                    var unavailable = new DatabaseUnavailableException("the database is not answering", error);
                    batch.ForEach(w => w.Done.TrySetException(unavailable));
                    if (connection is not null)
                    {
                        await connection.DisposeAsync();
                        connection = null;
                    }
                    _database.ClearPool();
                }
                catch (Exception error)
                {
                    batch.ForEach(w => w.Done.TrySetException(error));
                }
            }
        }
        finally
        {
            if (connection is not null)
            {
                await connection.DisposeAsync();
            }
        }
    }

    internal async Task RunBatchAsync(NpgsqlConnection connection, List<PendingWrite> batch)
    {
        try
        {
            Complete(batch, await ApplyAsync(connection, batch, _keep));
        }
        catch (PostgresException error) when (batch.Count > 1 && !DatabaseUnavailable.Is(error))
        {
            // One of them failed in the database: each on its own now, so only that one fails.
            _log.LogWarning("A batch of {Count} room writes failed ({Reason}); writing them one at a time", batch.Count, error.MessageText);
            foreach (var write in batch)
            {
                try
                {
                    Complete([write], await ApplyAsync(connection, [write], _keep));
                }
                catch (PostgresException single) when (!DatabaseUnavailable.Is(single))
                {
                    write.Done.TrySetException(single);
                }
            }
        }
    }

    private void Complete(IReadOnlyList<PendingWrite> batch, WriteBatch decided)
    {
        for (var i = 0; i < batch.Count; i++)
        {
            var outcome = decided.Outcomes[i];
            if (outcome.Error is not null)
            {
                batch[i].Done.TrySetException(outcome.Error);
                continue;
            }
            try
            {
                if (outcome.Decision is WriteDecision.Store)
                {
                    _committed(outcome.Document!);
                }
            }
            catch (Exception error)
            {
                _log.LogError(error, "Watchers could not be told of {Key} version {Version}", outcome.Document!.Key, outcome.Document.Version);
            }
            batch[i].Done.TrySetResult((outcome.Decision!, outcome.Document!));
        }
    }

    /// <summary>Two round trips: BEGIN, the locks and the reads; then the stores and COMMIT. On a database error
    /// the transaction is rolled back and the error thrown.</summary>
    internal static async Task<WriteBatch> ApplyAsync(NpgsqlConnection connection, IReadOnlyList<PendingWrite> writes, int keep)
    {
        var keys = writes.Select(w => w.Key).Distinct().ToList();
        try
        {
            var stored = new Dictionary<DocumentKey, StoredDocument>();
            try
            {
                await ReadAsync(connection, keys, stored);
            }
            catch (Exception error) when (DatabaseUnavailable.Is(error))
            {
                throw new NotSentException(error);
            }
            var decided = WriteBatch.Decide(writes, stored, keep, TrimEvery);
            await using (var save = new NpgsqlBatch(connection))
            {
                if (decided.Latest.Count > 0)
                {
                    save.BatchCommands.Add(Rows(UpsertSql, decided.Latest));
                    save.BatchCommands.Add(Rows(HistorySql, decided.Versions));
                }
                if (decided.Trims.Count > 0)
                {
                    save.BatchCommands.Add(Command(TrimSql, ("collections", decided.Trims.Select(t => t.Key.Collection).ToArray()),
                        ("ids", decided.Trims.Select(t => t.Key.Id).ToArray()), ("oldest", decided.Trims.Select(t => t.Oldest).ToArray())));
                }
                save.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
                await save.ExecuteNonQueryAsync();
            }
            return decided;
        }
        catch (PostgresException)
        {
            if (connection.FullState == System.Data.ConnectionState.Open)
            {
                await using var rollback = new NpgsqlCommand("ROLLBACK", connection);
                await rollback.ExecuteNonQueryAsync();
            }
            throw;
        }
    }

    /// <summary>The first round trip: BEGIN, the locks in one order, every document of the batch.</summary>
    private static async Task ReadAsync(NpgsqlConnection connection, List<DocumentKey> keys, Dictionary<DocumentKey, StoredDocument> stored)
    {
        await using var read = new NpgsqlBatch(connection);
        read.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN"));
        read.BatchCommands.Add(Command(LockSql, ("keys", keys.Select(k => "rooms/" + k).ToArray())));
        read.BatchCommands.Add(Command(ReadSql, ("collections", keys.Select(k => k.Collection).ToArray()),
            ("ids", keys.Select(k => k.Id).ToArray())));
        await using var reader = await read.ExecuteReaderAsync();
        do
        {
            // The locks' rows come first (one void column each), then the documents.
            while (reader.FieldCount == 5 && await reader.ReadAsync())
            {
                var key = new DocumentKey(reader.GetString(0), reader.GetString(1));
                stored[key] = new StoredDocument(key, reader.GetInt64(2), reader.GetBoolean(3), DocumentFields.FromJson(reader.GetString(4)));
            }
        }
        while (await reader.NextResultAsync());
    }

    /// <summary>The batch failed before anything of it reached the database.</summary>
    private sealed class NotSentException(Exception inner) : Exception("the database did not answer the batch's first round trip", inner);

    private static NpgsqlBatchCommand Rows(string sql, IReadOnlyList<StoredDocument> rows) => Command(sql,
        ("collections", rows.Select(r => r.Key.Collection).ToArray()),
        ("ids", rows.Select(r => r.Key.Id).ToArray()),
        ("versions", rows.Select(r => r.Version).ToArray()),
        ("present", rows.Select(r => r.Exists).ToArray()),
        ("fields", rows.Select(r => r.Fields.ToJson()).ToArray()));

    private static NpgsqlBatchCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.Add(new NpgsqlParameter(name, value));
        }
        return command;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.WhenAll(_loops);
    }
}
