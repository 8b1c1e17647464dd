/*
 * Runs database writes and hands each caller its result only once the write is committed.
 * IWriteRunner.For picks the strategy: DirectWrites opens a connection per write, while
 * SqliteGroupCommit wraps the write in a Pending, queues it and returns that object's task. One
 * background loop drains the queue into batches, runs each batch in a single transaction, then
 * completes or fails the tasks. DisposeAsync closes the queue, stops the loop and fails whatever
 * is still waiting.
 */
using System.Data.Common;
using System.Threading.Channels;
using Stackline.Server.Storage;

namespace Stackline.Server.Service.Storage;

/// <summary>Runs the store's writes. A write is a piece of work on an open connection and, when it must be atomic,
/// a transaction; it reports success only once committed.</summary>
public interface IWriteRunner : IAsyncDisposable
{
    Task<T> RunAsync<T>(bool atomic, Func<DbConnection, DbTransaction?, CancellationToken, Task<T>> work, CancellationToken cancellation);

    static IWriteRunner For(ServerDatabase database) =>
        database.Kind == DatabaseKind.Sqlite ? new SqliteGroupCommit(database) : new DirectWrites(database);
}

/// <summary>PostgreSQL takes concurrent writers and commits them together by itself: each write runs on its own.</summary>
public sealed class DirectWrites(ServerDatabase database) : IWriteRunner
{
    public async Task<T> RunAsync<T>(bool atomic, Func<DbConnection, DbTransaction?, CancellationToken, Task<T>> work,
        CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        if (!atomic)
        {
            // With no transaction each statement commits on its own, so work made of several
            // statements can stop half done.
            return await work(connection, null, cancellation);
        }

        // If the work throws, the commit is skipped and disposing the open transaction rolls it
        // back; the caller gets the exception.
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        var result = await work(connection, transaction, cancellation);
        await transaction.CommitAsync(cancellation);
        return result;
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}

/// <summary>
/// SQLite has one writer at a time and pays a flush to disk per commit (synchronous FULL). Writers queue here and
/// one loop runs whatever is waiting in a single transaction, each write inside its own savepoint, so a batch costs
/// one flush and a failing write undoes only itself. Nobody hears of success before the batch is committed.
/// </summary>
public sealed class SqliteGroupCommit : IWriteRunner
{
    private const int MaxBatch = 128;

    private readonly ServerDatabase _database;
    /// <summary>
    /// SingleReader holds because DisposeAsync reads the queue only after the loop has ended.
    /// </summary>
    private readonly Channel<IPending> _queue = Channel.CreateUnbounded<IPending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _loop;

    public SqliteGroupCommit(ServerDatabase database)
    {
        _database = database;
        // Started last, since the loop reads the fields set before it.
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>
    /// The atomic flag is not consulted here: every write gets its own savepoint, so it is undone
    /// as a whole when it throws.
    /// </summary>
    public Task<T> RunAsync<T>(bool atomic, Func<DbConnection, DbTransaction?, CancellationToken, Task<T>> work,
        CancellationToken cancellation)
    {
        var pending = new Pending<T>(work, cancellation);
        // An unbounded channel refuses an item only once its writer is completed, which
        // DisposeAsync does first.
        return _queue.Writer.TryWrite(pending) ? pending.Result : Task.FromException<T>(new ObjectDisposedException(nameof(SqliteGroupCommit)));
    }

    private async Task LoopAsync()
    {
        var batch = new List<IPending>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync(_stopping.Token).ConfigureAwait(false))
        {
            batch.Clear();
            // Takes what is already waiting and never delays to fill a batch. With 300 live writes
            // queued and none arriving, the batches are 128, 128 and 44.
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var next))
            {
                // Reading IsCancelled also settles the caller's task as cancelled, so a skipped
                // write needs no further handling and takes no place in the batch.
                if (!next.IsCancelled)
                {
                    batch.Add(next);
                }
            }

            if (batch.Count > 0)
            {
                await RunBatchAsync(batch).ConfigureAwait(false);
            }
        }
    }

    private async Task RunBatchAsync(List<IPending> batch)
    {
        try
        {
            // The batch's own steps use the shutdown token, because one caller's cancellation must
            // not end a transaction shared with others.
            await using var connection = await _database.OpenAsync(_stopping.Token);
            await using var transaction = await connection.BeginTransactionAsync(_stopping.Token);
            foreach (var pending in batch)
            {
                await ExecuteAsync(connection, transaction, "SAVEPOINT w");
                if (await pending.RunAsync(connection, transaction))
                {
                    await ExecuteAsync(connection, transaction, "RELEASE w");
                }
                else
                {
                    // ROLLBACK TO undoes the work but keeps the savepoint, so RELEASE must follow
                    // before the next write reuses the name.
                    await ExecuteAsync(connection, transaction, "ROLLBACK TO w; RELEASE w");
                }
            }

            await transaction.CommitAsync(_stopping.Token);
            // Must stay after the commit: this is where callers learn their outcome, including the
            // error of a write that was rolled back alone.
            batch.ForEach(p => p.Complete());
        }
        catch (Exception error)
        {
            // A failure of the shared steps, such as the commit, fails every write in the batch,
            // even those whose work succeeded.
            batch.ForEach(p => p.Fail(error));
        }
    }

    private async Task ExecuteAsync(DbConnection connection, DbTransaction transaction, string sql)
    {
        await using var command = ServerDatabase.Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(_stopping.Token);
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: refuse new writes, cancel the loop, wait for it, and only then drain
        // the queue and dispose the token source.
        _queue.Writer.TryComplete();
        await _stopping.CancelAsync();
        await _loop.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        while (_queue.Reader.TryRead(out var left))
        {
            left.Fail(new ObjectDisposedException(nameof(SqliteGroupCommit)));
        }

        _stopping.Dispose();
    }

    private interface IPending
    {
        bool IsCancelled { get; }

        /// <returns>False when the work threw; its error is kept for <see cref="Complete"/>.</returns>
        Task<bool> RunAsync(DbConnection connection, DbTransaction transaction);

        void Complete();

        void Fail(Exception error);
    }

    private sealed class Pending<T>(Func<DbConnection, DbTransaction?, CancellationToken, Task<T>> work, CancellationToken cancellation)
        : IPending
    {
        /// <summary>
        /// Continuations run elsewhere, so a caller's follow-up code cannot hold up the write loop.
        /// </summary>
        private readonly TaskCompletionSource<T> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _value;
        private Exception? _error;

        public Task<T> Result => _result.Task;

        public bool IsCancelled => cancellation.IsCancellationRequested && _result.TrySetCanceled(cancellation);

        public async Task<bool> RunAsync(DbConnection connection, DbTransaction transaction)
        {
            try
            {
                _value = await work(connection, transaction, cancellation);
                return true;
            }
            catch (Exception error)
            {
                // Kept rather than thrown, so the loop can roll back this savepoint and carry on
                // with the batch.
                _error = error;
                return false;
            }
        }

        public void Complete()
        {
            if (_error is null)
            {
                _result.TrySetResult(_value!);
            }
            else
            {
                _result.TrySetException(_error);
            }
        }

        public void Fail(Exception error) => _result.TrySetException(error);
    }
}
