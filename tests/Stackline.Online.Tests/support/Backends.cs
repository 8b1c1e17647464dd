using Stackline.Platform.Online;
using Stackline.TestSupport;
using Stackline.TestSupport.Online;

namespace Stackline.Online.Tests.Support;

/// <summary>One signed-in device: its database handle, its user identifier and its main thread.</summary>
public sealed record Device(IDocumentDatabase Db, string Uid, ThreadDispatcher Main);

/// <summary>Where the devices of a test meet: the in-memory database, or a real server on loopback.</summary>
public interface IRoomBackend : IAsyncDisposable
{
    Task<Device> NewDeviceAsync();
}

public sealed class MemoryBackend : IRoomBackend
{
    private readonly ThreadDispatcher _own = new("memory database");
    private readonly List<ThreadDispatcher> _threads = [];
    private int _users;

    public MemoryBackend()
    {
        Database = new MemoryDocumentDatabase(_own);
    }

    public MemoryDocumentDatabase Database { get; }

    public Task<Device> NewDeviceAsync()
    {
        var main = new ThreadDispatcher($"device {_threads.Count + 1}");
        _threads.Add(main);
        return Task.FromResult(new Device(Database.ForDevice(main), $"memory-user-{Interlocked.Increment(ref _users)}", main));
    }

    public ValueTask DisposeAsync()
    {
        foreach (var t in _threads)
        {
            t.Dispose();
        }

        _own.Dispose();
        return ValueTask.CompletedTask;
    }
}
