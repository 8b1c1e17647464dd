namespace Stackline.Server.Hosting;

/// <summary>Counts open client connections (every TCP connection Kestrel accepts) and remembers when the last one
/// closed, for the idle shutdown.</summary>
public sealed class ConnectionTracker(TimeProvider clock)
{
    private int _open;
    private long _idleSinceTicks = clock.GetUtcNow().UtcTicks;

    public int Open => Volatile.Read(ref _open);

    public DateTimeOffset IdleSince => new(Interlocked.Read(ref _idleSinceTicks), TimeSpan.Zero);

    public void Opened() => Interlocked.Increment(ref _open);

    public void Closed()
    {
        if (Interlocked.Decrement(ref _open) == 0)
        {
            Interlocked.Exchange(ref _idleSinceTicks, clock.GetUtcNow().UtcTicks);
        }
    }
}
