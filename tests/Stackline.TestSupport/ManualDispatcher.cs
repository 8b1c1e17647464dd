using System.Collections.Concurrent;
using Stackline.Platform;

namespace Stackline.TestSupport;

/// <summary>A main thread for tests without an engine: posted work waits until the test runs it.</summary>
public sealed class ManualDispatcher : IMainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Pending => _queue.Count;

    public void Post(Action work) => _queue.Enqueue(work);

    /// <summary>Runs queued work, including work that it posts, until the queue is empty; returns how many ran.</summary>
    public int RunAll(int limit = 100_000)
    {
        var ran = 0;
        while (_queue.TryDequeue(out var work))
        {
            if (++ran > limit)
            {
                throw new InvalidOperationException("posted work keeps posting more work");
            }

            work();
        }

        return ran;
    }
}
