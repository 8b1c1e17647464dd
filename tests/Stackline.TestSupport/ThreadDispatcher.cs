using System.Collections.Concurrent;
using Stackline.Platform;

namespace Stackline.TestSupport;

/// <summary>
/// A stand-in main thread for tests that talk to a real server: one background thread runs posted work in order,
/// so a test can check that completions arrive there and nowhere else.
/// </summary>
public sealed class ThreadDispatcher : IMainThreadDispatcher, IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;

    public ThreadDispatcher(string name = "test main thread")
    {
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public int ThreadId => _thread.ManagedThreadId;

    public bool IsCurrent => Environment.CurrentManagedThreadId == _thread.ManagedThreadId;

    /// <summary>Work that threw, kept so the test can fail on it.</summary>
    public ConcurrentQueue<Exception> Failures { get; } = new();

    public void Post(Action work)
    {
        if (!_work.IsAddingCompleted)
        {
            _work.Add(work);
        }
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
    }

    private void Run()
    {
        foreach (var work in _work.GetConsumingEnumerable())
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Failures.Enqueue(e);
            }
        }
    }
}
