/*
 * Bridges callback-style database calls to tasks a test can await. One-shot operations go through
 * OnMain, whose callback completes a TaskCompletionSource and fails the call if it ran off the
 * device's main thread. A watch calls back many times, so Watch hands the callbacks to a
 * WatchRecorder, which stores what arrives under a lock and then releases a semaphore. The
 * recorder's waiting methods recheck their own condition after each release, and it only notes a
 * wrong thread in OffMainThread, for the test to check.
 */
using Stackline.Platform.Online;
using Stackline.TestSupport;

namespace Stackline.Online.Tests.Support;

/// <summary>Turns the database's callbacks into tasks for tests, and checks each one ran on the device's main thread.</summary>
public static class Await
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>Signs the client in and gives the device it makes with its main thread.</summary>
    public static async Task<Device> SignInAsync(RoomsClient client, ThreadDispatcher main)
    {
        // Continuations run asynchronously so that the test does not resume inside the callback
        // and occupy the device's main thread.
        var tcs = new TaskCompletionSource<SignInResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        client.Auth.Authenticate(r => tcs.TrySetResult(r));
        var result = await tcs.Task.WaitAsync(Limit);
        Assert.True(result.Succeeded, result.Error);
        return new Device(client.Db, result.UserId, main);
    }

    public static Task<WriteResult> WriteAsync(this Device d, string collection, string id, Fields fields, WriteMode mode = WriteMode.Merge, Precondition? precondition = null) =>
        OnMain<WriteResult>(d, done => d.Db.Write(new DocumentPath(collection, id), new DocumentWrite(fields, mode, precondition), done));

    public static Task<WriteResult> DeleteAsync(this Device d, string collection, string id) =>
        OnMain<WriteResult>(d, done => d.Db.Delete(new DocumentPath(collection, id), done));

    public static async Task<DocumentSnapshot> ReadAsync(this Device d, string collection, string id)
    {
        var r = await OnMain<ReadResult>(d, done => d.Db.Read(new DocumentPath(collection, id), done));
        Assert.True(r.Succeeded, r.Error);
        return r.Snapshot!;
    }

    public static WatchRecorder Watch(this Device d, string collection, string id)
    {
        // The recorder must exist before the watch starts, because its methods are the callbacks.
        // They do not use Registration, so one that runs before the assignment below does no harm.
        var recorder = new WatchRecorder(d);
        recorder.Registration = d.Db.Watch(new DocumentPath(collection, id), recorder.Add, recorder.AddError);
        return recorder;
    }

    public static async Task<T> OnMain<T>(Device d, Action<Action<T>> start)
    {
        var tcs = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        start(value =>
        {
            if (!d.Main.IsCurrent)
            {
                // The first outcome wins: after this exception, the TrySetResult below has no
                // effect.
                tcs.TrySetException(new Xunit.Sdk.XunitException("a completion arrived off the main thread"));
            }

            tcs.TrySetResult(value);
        });
        return await tcs.Task.WaitAsync(Limit);
    }
}

/// <summary>Keeps every snapshot a watch delivered, in order.</summary>
public sealed class WatchRecorder(Device device)
{
    private readonly List<DocumentSnapshot> _snapshots = [];
    private readonly List<string> _errors = [];
    /// <summary>
    /// Gains one permit for each snapshot or error. Permits left over from earlier arrivals can
    /// wake a later wait early, which is why each waiter loops and checks again.
    /// </summary>
    private readonly SemaphoreSlim _arrived = new(0);

    public IWatchRegistration? Registration { get; set; }

    public bool OffMainThread { get; private set; }

    public IReadOnlyList<DocumentSnapshot> Snapshots
    {
        get
        {
            // Callbacks add from another thread, so readers get a copy. This one lock guards the
            // error list too.
            lock (_snapshots)
            {
                return _snapshots.ToArray();
            }
        }
    }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_snapshots)
            {
                return _errors.ToArray();
            }
        }
    }

    public void Add(DocumentSnapshot s)
    {
        // Stays true once any snapshot has arrived off the main thread.
        OffMainThread |= !device.Main.IsCurrent;
        lock (_snapshots)
        {
            _snapshots.Add(s);
        }

        // Released only after the item is stored, so a woken waiter finds it in the list.
        _arrived.Release();
    }

    public void AddError(string reason)
    {
        lock (_snapshots)
        {
            _errors.Add(reason);
        }

        _arrived.Release();
    }

    /// <summary>Waits until at least <paramref name="count"/> snapshots have arrived; fails after the time limit.</summary>
    public async Task<IReadOnlyList<DocumentSnapshot>> WaitForAsync(int count)
    {
        // One deadline covers the whole wait, so a stream of arrivals that never satisfies it
        // cannot extend it.
        var deadline = DateTime.UtcNow + Await.Limit;
        while (Snapshots.Count < count)
        {
            var left = deadline - DateTime.UtcNow;
            // The first test keeps a negative time span away from the semaphore, which would throw
            // or, at minus one millisecond, wait forever.
            if (left <= TimeSpan.Zero || !await _arrived.WaitAsync(left))
            {
                Assert.Fail($"waited for {count} snapshots, got {Snapshots.Count}: {string.Join(" | ", Snapshots)}");
            }
        }

        return Snapshots;
    }

    /// <summary>Waits until a snapshot satisfies the condition.</summary>
    public async Task<DocumentSnapshot> WaitForAsync(Func<DocumentSnapshot, bool> condition)
    {
        var deadline = DateTime.UtcNow + Await.Limit;
        while (true)
        {
            // Looks through everything recorded so far, oldest first, so a match that arrived
            // before the call returns at once.
            if (Snapshots.FirstOrDefault(condition) is { } hit)
            {
                return hit;
            }

            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !await _arrived.WaitAsync(left))
            {
                Assert.Fail($"no snapshot matched: {string.Join(" | ", Snapshots)}");
            }
        }
    }

    /// <summary>Waits until the watch reports a refusal; returns its reason.</summary>
    public async Task<string> WaitForErrorAsync()
    {
        var deadline = DateTime.UtcNow + Await.Limit;
        while (Errors.Count == 0)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !await _arrived.WaitAsync(left))
            {
                Assert.Fail($"no refusal came: {string.Join(" | ", Snapshots)}");
            }
        }

        // Gives the earliest refusal, even if it came before this call or others followed.
        return Errors[0];
    }

    /// <summary>Lets a short while pass and returns everything that arrived: to show that nothing more came.</summary>
    public async Task<IReadOnlyList<DocumentSnapshot>> SettleAsync(int milliseconds = 300)
    {
        await Task.Delay(milliseconds);
        return Snapshots;
    }
}
