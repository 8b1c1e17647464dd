using System.Collections.Concurrent;
using Stackline.Server.Rooms.Documents;
using Stackline.Server.Vitals;

namespace Stackline.Server.Rooms.Watch;

/// <summary>All watched documents of this instance, each with its feed; a feed lives while it has watchers.</summary>
public sealed class WatchHub
{
    // Looked up without a lock (every delivery does); feeds are added and dropped under lock (_feeds).
    private readonly ConcurrentDictionary<DocumentKey, DocumentFeed> _feeds = new();
    private readonly DocumentStore _store;
    private readonly IHostApplicationLifetime _lifetime;
    private readonly ILogger<WatchHub> _log;

    private long _watchers;

    public WatchHub(DocumentStore store, IHostApplicationLifetime lifetime, ServerMetrics metrics, ILogger<WatchHub> log)
    {
        _store = store;
        _lifetime = lifetime;
        _log = log;
        store.Committed += Publish;
        metrics.Observe("stackline.rooms.watched", "{document}", "Documents with at least one watch on this instance", () => FeedCount);
        metrics.Observe("stackline.rooms.watches", "{watch}", "Watches open on this instance", () => Interlocked.Read(ref _watchers));
        metrics.Observe("stackline.rooms.writes.queued", "{write}", "Room writes waiting for the database", () => store.QueuedWrites);
    }

    public int FeedCount => _feeds.Count;

    /// <summary>A version went out to this instance's watchers of a document (the newest of a batch).</summary>
    public event Action<StoredDocument>? Delivered;

    public async Task AddAsync(Watcher watcher, long fromVersion, CancellationToken cancellation)
    {
        DocumentFeed feed;
        lock (_feeds)
        {
            if (!_feeds.TryGetValue(watcher.Key, out feed!))
            {
                feed = new DocumentFeed(watcher.Key, _store, _log, document => Delivered?.Invoke(document));
                _feeds[watcher.Key] = feed;
            }
            feed.Holders++;
        }
        Interlocked.Increment(ref _watchers);
        try
        {
            await feed.AddAsync(watcher, fromVersion, cancellation);
        }
        catch
        {
            Release(watcher, feed);
            throw;
        }
    }

    public void Remove(Watcher watcher)
    {
        watcher.Stop();
        if (_feeds.TryGetValue(watcher.Key, out var feed))
        {
            feed.Remove(watcher);
            Release(watcher, feed);
        }
    }

    /// <summary>A change committed by this instance.</summary>
    public void Publish(StoredDocument committed) => Advance(committed.Key, committed.Version, committed);

    /// <summary>A notice that another instance committed <paramref name="version"/>, with its snapshot when the
    /// notice carried it.</summary>
    public void Poke(DocumentKey key, long version, StoredDocument? snapshot) => Advance(key, version, snapshot);

    /// <summary>Compares every watched document with the database (after notices may have been lost): one query
    /// reads the versions of up to 500 of them, and only the feeds found behind read their history.</summary>
    public async Task SweepAllAsync(CancellationToken cancellation)
    {
        DocumentFeed[] feeds = [.. _feeds.Values];
        try
        {
            foreach (var chunk in feeds.Chunk(500))
            {
                var versions = await _store.VersionsAsync(chunk.Select(f => f.Key).ToList(), cancellation);
                foreach (var feed in chunk)
                {
                    if (versions.TryGetValue(feed.Key, out var version) && version > feed.Known)
                    {
                        _ = feed.AdvanceAsync(version, null, cancellation);
                    }
                }
            }
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // The next sweep tries again.
            _log.LogWarning(error, "A sweep of the watched documents failed");
        }
    }

    private void Advance(DocumentKey key, long version, StoredDocument? committed)
    {
        if (_feeds.TryGetValue(key, out var feed))
        {
            _ = feed.AdvanceAsync(version, committed, _lifetime.ApplicationStopping);
        }
    }

    private void Release(Watcher watcher, DocumentFeed feed)
    {
        Interlocked.Decrement(ref _watchers);
        lock (_feeds)
        {
            if (--feed.Holders == 0 && _feeds.TryGetValue(watcher.Key, out var current) && current == feed)
            {
                _feeds.TryRemove(watcher.Key, out _);
            }
        }
    }
}
