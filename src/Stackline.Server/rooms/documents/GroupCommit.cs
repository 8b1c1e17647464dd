using System.Data.Common;
using System.Threading.Channels;

namespace Stackline.Server.Rooms.Documents;

/// <summary>Every acknowledged write waits for the disk (SQLite's synchronous FULL), and a disk flushes a few hundred
/// times a second. So writes queue here and each loop applies all that are waiting in one transaction, one flush
/// acknowledging them all (the rooms on SQLite; on PostgreSQL see <see cref="PostgresBatchWriter"/>). Within a batch writes run in order of their document key
/// (arrival order within one key), so concurrent batches take the documents' locks in one order and cannot
/// deadlock; each write still decides on its document as the writes before it left it.</summary>
public sealed class GroupCommit : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly Func<CancellationToken, ValueTask<DbConnection>> _open;
    private readonly Channel<Work> _queue = Channel.CreateUnbounded<Work>();
    private readonly Task[] _loops;

    public GroupCommit(Func<CancellationToken, ValueTask<DbConnection>> open, int loops)
    {
        _open = open;
        _loops = Enumerable.Range(0, loops).Select(_ => Task.Run(RunAsync)).ToArray();
    }

    /// <summary>Runs <paramref name="apply"/> inside a write transaction and returns its result once the
    /// transaction holding it has committed. <paramref name="committed"/> runs right after the commit whether or not
    /// the caller still waits (a caller that hangs up must not keep a committed change from its watchers).</summary>
    public async Task<T> RunAsync<T>(string key, Func<DbConnection, DbTransaction, Task<T>> apply, Action<T> committed,
        CancellationToken cancellation)
    {
        var work = new Work(key, async (connection, transaction) => await apply(connection, transaction), result => committed((T)result!));
        if (!_queue.Writer.TryWrite(work))
        {
            throw new ObjectDisposedException(nameof(GroupCommit));
        }
        return (T)(await work.Done.Task.WaitAsync(cancellation))!;
    }

    private async Task RunAsync()
    {
        var batch = new List<Work>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var work))
            {
                batch.Add(work);
            }
            var ordered = batch.OrderBy(w => w.Key, StringComparer.Ordinal).ToList();
            if (!await TryBatchAsync(ordered))
            {
                // One of them failed: give each its own transaction, so only that one fails.
                foreach (var work in ordered)
                {
                    await TryBatchAsync([work]);
                }
            }
        }
    }

    private async Task<bool> TryBatchAsync(List<Work> batch)
    {
        var results = new object?[batch.Count];
        try
        {
            await using var connection = await _open(CancellationToken.None);
            await using var transaction = await connection.BeginTransactionAsync();
            for (var i = 0; i < batch.Count; i++)
            {
                results[i] = await batch[i].Apply(connection, transaction);
            }
            await transaction.CommitAsync();
        }
        catch (Exception error)
        {
            if (batch.Count == 1)
            {
                batch[0].Done.TrySetException(error);
                return true;
            }
            return false;
        }
        for (var i = 0; i < batch.Count; i++)
        {
            try
            {
                batch[i].Committed(results[i]);
            }
            finally
            {
                batch[i].Done.TrySetResult(results[i]);
            }
        }
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.WhenAll(_loops);
    }

    private sealed record Work(string Key, Func<DbConnection, DbTransaction, Task<object?>> Apply, Action<object?> Committed)
    {
        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
