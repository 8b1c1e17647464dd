using System.Collections.Concurrent;
using Stackline.Platform;

namespace Stackline.Engine;

/// <summary>
/// Work posted from any thread (completions of database or HTTP calls) and run on the main thread
/// at the start of the next frame, in posting order.
/// </summary>
public sealed class MainThreadQueue : IMainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly ILog _log;

    internal MainThreadQueue(ILog log)
    {
        _log = log;
    }

    public int Pending => _queue.Count;

    public void Post(Action action) => _queue.Enqueue(action);

    internal void Drain()
    {
        // Only what was queued before the drain began runs now; work posted by these actions waits a frame.
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                _log.Error($"Queued main-thread work failed: {e}");
            }
        }
    }
}
