/*
 * Exercises batched document writes against a real PostgreSQL schema, from one hand-run batch up
 * to two writers competing for the same rows. A test gets its schema from DocumentsSchemaAsync and
 * builds writes whose decision runs later, against the document current at that moment. It applies
 * them through ApplyAsync, RunBatchAsync or WriteAsync, then reads the tables back with plain SQL
 * in ReadAsync and HistoryAsync, so the writer's own report is not the sole evidence. Order within
 * a batch matters, because expected versions build on the entries before them.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Stackline.Server.Rooms.Documents;
using Stackline.Server.Storage;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Rooms;

/// <summary>The PostgreSQL write path decides a whole batch in memory between one read and one store: these guard
/// against a write deciding on the document as it was before the batch, a lost update between instances, and one
/// bad write taking its batch down.</summary>
public sealed class BatchWriteTests
{
    private const string Blue = "blue-uid";
    private const string Orange = "orange-uid";
    private const string Outsider = "third-uid";

    /// <summary>
    /// The expected list is a trace of the batch. Blue creates the room at version 1, so Orange's
    /// create under exists:false conflicts; Orange joins at 2; a third player is forbidden; Blue's
    /// move under version 2 makes 3, and repeating it changes nothing. The throwing write spoils
    /// just itself and the other document counts from 1. Orange's move under version 3 makes 4,
    /// which turns the last write's version 3 into a conflict. Inserting or reordering an entry
    /// shifts the results after it.
    /// </summary>
    [PostgresFact]
    public async Task Writes_to_one_document_in_one_batch_each_decide_on_the_one_before_and_refusals_store_nothing()
    {
        await using var schema = await DocumentsSchemaAsync();
        await using var connection = new NpgsqlConnection(schema.ConnectionString);
        await connection.OpenAsync();
        var room = new DocumentKey("RoomIDs", "BTCH");
        var other = new DocumentKey("RoomIDs", "OTHR");
        PendingWrite[] writes =
        [
            Write(room, Blue, $"{{\"creator\":\"{Blue}\",\"Players\":[\"{Blue}\"],\"actions\":[]}}", "{\"exists\":false}"),
            Write(room, Orange, $"{{\"creator\":\"{Orange}\",\"Players\":[\"{Orange}\"]}}", "{\"exists\":false}"),
            Write(room, Orange, $"{{\"Players\":[\"{Blue}\",\"{Orange}\"]}}"),
            Write(room, Outsider, $"{{\"Players\":[\"{Blue}\",\"{Orange}\",\"{Outsider}\"]}}"),
            Write(room, Blue, "{\"actions\":[\"B0_4\"]}", "{\"version\":2}"),
            Write(room, Blue, "{\"actions\":[\"B0_4\"]}"),
            new PendingWrite(room, _ => throw new InvalidOperationException("this write fails alone")),
            Write(other, Blue, $"{{\"creator\":\"{Blue}\",\"Players\":[\"{Blue}\"]}}"),
            Write(room, Orange, "{\"actions\":[\"B0_4\",\"O1_2\"]}", "{\"version\":3}"),
            Write(room, Orange, "{\"actions\":[]}", "{\"version\":3}"),
        ];

        // Keeping 100 versions is far above the four stored here, so trimming cannot disturb the
        // history checks below.
        var batch = await PostgresBatchWriter.ApplyAsync(connection, writes, keep: 100);

        string[] expected = ["store 1", "conflict", "store 2", "forbidden", "store 3", "unchanged 3", "error", "store 1", "store 4", "conflict"];
        Assert.Equal(expected, batch.Outcomes.Select(Describe));
        // Nine of the ten writes target this document, yet it must end at version 4 with Blue as
        // creator: the conflicting, forbidden, unchanged and throwing ones leave no trace.
        var stored = await ReadAsync(connection, room);
        Assert.Equal(4, stored.Version);
        Assert.Equal("[\"B0_4\",\"O1_2\"]", stored.Fields["actions"]);
        Assert.Equal(Blue, stored.Fields.Text(RoomRules.Creator));
        Assert.Equal([1L, 2, 3, 4], await HistoryAsync(connection, room));
        Assert.Equal([1L], await HistoryAsync(connection, other));
    }

    /// <summary>
    /// Trimming may lag behind the writes, so the history is bounded from both sides after each
    /// batch instead of being compared with an exact length.
    /// </summary>
    [PostgresFact]
    public async Task History_is_cut_now_and_then_yet_always_holds_the_last_history_length_versions_on_prepared_statements()
    {
        await using var schema = await DocumentsSchemaAsync();
        await using var database = new PostgresDatabase(schema.ConnectionString, poolSize: 1);
        await using var connection = await database.OpenDedicatedAsync(CancellationToken.None);
        var room = new DocumentKey("justATest", "TRIM");
        const int keep = 5;
        // Batches start at 1, 8, 15 and so on up to 57; the last one holds four writes (61 - 57),
        // which ends the run at version 60.
        for (var version = 1; version <= 60; version += 7)
        {
            // Batches of several versions, so a cut falls inside a batch as well as at its end.
            var writes = Enumerable.Range(version, Math.Min(7, 61 - version))
                .Select(n => Write(room, Blue, n == 1 ? $"{{\"creator\":\"{Blue}\",\"Players\":[\"{Blue}\"],\"n\":\"1\"}}" : $"{{\"n\":\"{n}\"}}"))
                .ToList();
            await PostgresBatchWriter.ApplyAsync(connection, writes, keep);
            var history = await HistoryAsync(connection, room);
            var newest = version + writes.Count - 1;
            Assert.Equal(newest, history[^1]);
            // The Min matters while fewer than keep versions exist. With these numbers the first
            // batch already reaches version 7, so the floor is 5 throughout.
            Assert.True(history.Count >= Math.Min(keep, newest), $"history {string.Join(",", history)} at version {newest}");
            // The ceiling adds the versions kept, the interval between cuts and one batch of
            // seven, so a larger batch size above needs a larger 7 here.
            Assert.True(history.Count < keep + PostgresBatchWriter.TrimEvery + 7, $"history {string.Join(",", history)} at version {newest}");
            // A cut may take rows from the old end alone: 3,4,5,6,7 passes, while 1,2,5,6,7 has a
            // gap and fails.
            Assert.Equal(Enumerable.Range((int)history[0], history.Count).Select(v => (long)v), history);
        }

        // A write loop's kept connection parses its few statements once, then only binds and executes them.
        await using var prepared = new NpgsqlCommand("SELECT statement FROM pg_prepared_statements", connection);
        // PostgreSQL lists prepared statements per session, so this query has to run on the same
        // connection that applied the batches.
        var statements = new List<string>();
        await using (var reader = await prepared.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                statements.Add(reader.GetString(0));
            }
        }
        Assert.Contains(statements, s => s.Contains("INSERT INTO room_history", StringComparison.Ordinal));
        Assert.Contains(statements, s => s.Contains("pg_advisory_xact_lock", StringComparison.Ordinal));
    }

    /// <summary>
    /// The failure here comes from storing, not from deciding: the poisoned decision returns a
    /// normal Store, and the error appears once the database receives it among five good writes.
    /// </summary>
    [PostgresFact]
    public async Task A_write_the_database_refuses_fails_alone_and_the_rest_of_its_batch_commits()
    {
        await using var schema = await DocumentsSchemaAsync();
        await using var database = new PostgresDatabase(schema.ConnectionString, poolSize: 2);
        var announced = new ConcurrentQueue<StoredDocument>();
        // With loops set to 0 the test hands its list to RunBatchAsync itself, which guarantees
        // that the six writes share one batch.
        await using var writer = new PostgresBatchWriter(database, 100, announced.Enqueue, NullLogger.Instance, loops: 0);
        await using var connection = await database.OpenDedicatedAsync(CancellationToken.None);
        var keys = Enumerable.Range(0, 6).Select(i => new DocumentKey("RoomIDs", "ISO" + (char)('A' + i))).ToList();
        // PostgreSQL text cannot hold a NUL character: the database itself refuses this one write.
        var poisoned = new PendingWrite(keys[2], _ => new WriteDecision.Store(DocumentFields.Empty.With("bad", "\"a\u0000b\"")));
        var batch = keys.Select(k => k == keys[2] ? poisoned : Write(k, Blue, $"{{\"creator\":\"{Blue}\",\"Players\":[\"{Blue}\"]}}")).ToList();

        await writer.RunBatchAsync(connection, batch);

        // RunBatchAsync returns normally even though one write failed; the refusal reaches that
        // write's caller through its Done task.
        await Assert.ThrowsAsync<PostgresException>(() => poisoned.Done.Task);
        foreach (var write in batch.Where(w => w != poisoned))
        {
            var (decision, document) = await write.Done.Task;
            Assert.IsType<WriteDecision.Store>(decision);
            Assert.Equal(1, document.Version);
            Assert.Equal(1, (await ReadAsync(connection, write.Key)).Version);
        }
        // Without a row ReadAsync returns Missing, so version 0 shows that nothing of the refused
        // write was left behind.
        Assert.Equal(0, (await ReadAsync(connection, keys[2])).Version);
        // Sorting makes the order of announcements irrelevant, but a document announced twice, or
        // the refused one announced at all, still fails the comparison.
        Assert.Equal(keys.Where(k => k != keys[2]).Select(k => k.ToString()).Order(), announced.Select(d => d.Key.ToString()).Order());
    }

    /// <summary>
    /// Two database objects on one schema act as two server instances, so their writes meet only
    /// inside PostgreSQL. Transactions that lock the same rows in different orders can deadlock,
    /// which is why the documents are picked at random.
    /// </summary>
    [PostgresFact]
    public async Task Two_instances_writing_the_same_documents_at_once_lose_no_update_and_never_deadlock()
    {
        await using var schema = await DocumentsSchemaAsync();
        await using var first = new PostgresDatabase(schema.ConnectionString, poolSize: 2);
        await using var second = new PostgresDatabase(schema.ConnectionString, poolSize: 2);
        var log = new WarningLog();
        await using var one = new PostgresBatchWriter(first, 100, _ => { }, log);
        await using var two = new PostgresBatchWriter(second, 100, _ => { }, log);
        var keys = Enumerable.Range(0, 12).Select(i => new DocumentKey("justATest", "LCK" + (char)('A' + i))).ToList();
        // The fixed seed repeats the same sequence of documents on each run; batching and timing
        // still vary.
        var random = new Random(11);
        var writes = new List<Task<(WriteDecision Decision, StoredDocument Document)>>();
        var counts = new int[keys.Count];
        for (var i = 0; i < 1200; i++)
        {
            // Each instance's batches hold random sets of the same documents, in arrival order.
            var index = random.Next(keys.Count);
            // Counting happens on this one thread as the write is issued, so the array needs no
            // lock.
            counts[index]++;
            writes.Add((i % 2 == 0 ? one : two).WriteAsync(keys[index], Increment, CancellationToken.None));
        }

        await Task.WhenAll(writes);

        await using var connection = new NpgsqlConnection(schema.ConnectionString);
        await connection.OpenAsync();
        for (var i = 0; i < keys.Count; i++)
        {
            var stored = await ReadAsync(connection, keys[i]);
            // The two checks catch different losses: a write decided on a stale document repeats a
            // number, leaving n short even if the version still rose.
            Assert.Equal(counts[i], stored.Version);
            Assert.Equal(counts[i].ToString(CultureInfo.InvariantCulture), stored.Fields.Text("n"));
        }
        // A batch that deadlocked and was retried could still reach the right totals, so it would
        // show up here alone.
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// Depends wholly on the document it is given, which is what exposes a stale read. A missing
    /// document counts as 0 and becomes "1"; a stored "4" becomes "5". The quotes are part of the
    /// value, since fields hold raw JSON.
    /// </summary>
    private static WriteDecision Increment(StoredDocument current)
    {
        var n = current.Exists ? int.Parse(current.Fields.Text("n")!, CultureInfo.InvariantCulture) : 0;
        return new WriteDecision.Store(current.Fields.With("n", $"\"{n + 1}\""));
    }

    /// <summary>
    /// Builds a write from JSON text through the real request parser, so a body the parser refuses
    /// fails at the cast instead of reaching the batch. RoomRules decides later, when the batch
    /// supplies the current document.
    /// </summary>
    private static PendingWrite Write(DocumentKey key, string caller, string fields, string? precondition = null)
    {
        // Blue's first move, for example, becomes
        // {"merge":true,"fields":{"actions":["B0_4"]},"precondition":{"version":2}}; without a
        // precondition the property is left out entirely.
        var body = $"{{\"merge\":true,\"fields\":{fields}{(precondition is null ? "" : ",\"precondition\":" + precondition)}}}";
        var request = ((WriteRequest.Accepted)WriteRequest.Parse(Encoding.UTF8.GetBytes(body))).Request;
        return new PendingWrite(key, current => RoomRules.DecideWrite(caller, current, request));
    }

    /// <summary>
    /// Arms are tried in order, so an outcome with an error reads "error" whatever else it carries.
    /// A refusal yields its own error code, such as "conflict" or "forbidden".
    /// </summary>
    private static string Describe(WriteBatch.Outcome outcome) => outcome switch
    {
        { Error: not null } => "error",
        { Decision: WriteDecision.Store } => "store " + outcome.Document!.Version,
        { Decision: WriteDecision.Unchanged } => "unchanged " + outcome.Document!.Version,
        { Decision: WriteDecision.Refuse refuse } => refuse.Error,
        _ => "?",
    };

    /// <summary>
    /// The caller owns the returned schema and must dispose it; the connection used to create the
    /// tables is closed on return.
    /// </summary>
    private static async Task<TestSchema> DocumentsSchemaAsync()
    {
        var schema = await TestPostgres.CreateSchemaAsync();
        await using var connection = new NpgsqlConnection(schema.ConnectionString);
        await connection.OpenAsync();
        // The script is cut at semicolons, which works as long as no statement contains one inside
        // a literal or a function body.
        foreach (var statement in DocumentStore.Schema[0].Postgres.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            await using var command = new NpgsqlCommand(statement, connection);
            await command.ExecuteNonQueryAsync();
        }
        return schema;
    }

    /// <summary>
    /// Columns are read by position, so the SELECT list and the getters must change together. The
    /// reader is disposed on return, which frees the connection for the next command.
    /// </summary>
    private static async Task<StoredDocument> ReadAsync(NpgsqlConnection connection, DocumentKey key)
    {
        await using var command = new NpgsqlCommand("SELECT version, present, fields FROM room_documents WHERE collection = @c AND id = @i", connection);
        command.Parameters.AddWithValue("c", key.Collection);
        command.Parameters.AddWithValue("i", key.Id);
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync()
            ? new StoredDocument(key, reader.GetInt64(0), reader.GetBoolean(1), DocumentFields.FromJson(reader.GetString(2)))
            : StoredDocument.Missing(key);
    }

    /// <summary>
    /// Ascending order is a promise to callers: they take the first entry as the oldest version and
    /// the last as the newest. A document without history gives an empty list.
    /// </summary>
    private static async Task<List<long>> HistoryAsync(NpgsqlConnection connection, DocumentKey key)
    {
        await using var command = new NpgsqlCommand("SELECT version FROM room_history WHERE collection = @c AND id = @i ORDER BY version", connection);
        command.Parameters.AddWithValue("c", key.Collection);
        command.Parameters.AddWithValue("i", key.Id);
        var versions = new List<long>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            versions.Add(reader.GetInt64(0));
        }
        return versions;
    }

    /// <summary>Keeps the writers' warnings: a batch retried one write at a time (a deadlock, say) leaves one.</summary>
    private sealed class WarningLog : ILogger
    {
        /// <summary>
        /// Both writers log from their own tasks into this one instance, hence a concurrent queue.
        /// </summary>
        public ConcurrentQueue<string> Warnings { get; } = new();

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        /// <summary>
        /// Callers of ILogger need not ask IsEnabled first, so the level is checked again here.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (logLevel >= LogLevel.Warning)
            {
                Warnings.Enqueue(formatter(state, exception));
            }
        }
    }
}
