using Stackline.Server.Rooms.Documents;

namespace Stackline.Server.Rooms.Watch;

/// <summary>The watchers of one document on this instance. Every delivery runs under one gate, so a watcher joins
/// between two deliveries and sees each version once, in order: a change committed here arrives with its snapshot;
/// a change seen only as a notice (another instance wrote it) is read from the database's history.</summary>
public sealed class DocumentFeed(DocumentKey key, DocumentStore store, ILogger log, Action<StoredDocument>? delivered = null)
{
    private readonly SemaphoreSlim _gate = new(1, 1);
    private readonly List<Watcher> _watchers = [];
    private long _known;

    public DocumentKey Key => key;

    /// <summary>The newest version this feed has delivered.</summary>
    public long Known => Interlocked.Read(ref _known);

    /// <summary>Watchers registered with the hub, counted under the hub's lock (the feed is dropped at zero).</summary>
    internal int Holders { get; set; }

    public async Task AddAsync(Watcher watcher, long fromVersion, CancellationToken cancellation)
    {
        await _gate.WaitAsync(cancellation);
        try
        {
            var others = Watchers();
            if (others.Length > 0)
            {
                Deliver(others, await store.CatchUpAsync(key, _known, cancellation));
            }
            if (fromVersion == 0)
            {
                watcher.Start(await store.ReadAsync(key, cancellation));
            }
            else
            {
                watcher.Resume(fromVersion, await store.CatchUpAsync(key, fromVersion, cancellation));
            }
            lock (_watchers)
            {
                if (_watchers.Count == 0)
                {
                    Interlocked.Exchange(ref _known, watcher.LastVersion);
                }
                _watchers.Add(watcher);
            }
        }
        finally
        {
            _gate.Release();
        }
    }

    public void Remove(Watcher watcher)
    {
        lock (_watchers)
        {
            _watchers.Remove(watcher);
        }
    }

    /// <summary>The document is at <paramref name="version"/> (with its snapshot when this instance committed it);
    /// long.MaxValue asks for a check against the database.</summary>
    public async Task AdvanceAsync(long version, StoredDocument? committed, CancellationToken cancellation)
    {
        await _gate.WaitAsync(cancellation);
        try
        {
            var watchers = Watchers();
            if (watchers.Length == 0 || version <= _known)
            {
                return;
            }
            var news = committed is not null && committed.Version == _known + 1
                ? new CatchUp([committed], false)
                : await store.CatchUpAsync(key, _known, cancellation);
            Deliver(watchers, news);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // The next change or sweep retries from the same known version.
            log.LogWarning(error, "Watchers of {Key} could not be brought up to date", key);
        }
        finally
        {
            _gate.Release();
        }
    }

    private void Deliver(Watcher[] watchers, CatchUp news)
    {
        foreach (var watcher in watchers)
        {
            watcher.Offer(news);
        }
        if (news.Versions.Count > 0)
        {
            Interlocked.Exchange(ref _known, news.Versions[^1].Version);
            delivered?.Invoke(news.Versions[^1]);
        }
    }

    private Watcher[] Watchers()
    {
        lock (_watchers)
        {
            return [.. _watchers];
        }
    }
}
