using System.Collections.Concurrent;

namespace Stackline.Server.Rooms;

/// <summary>
/// What each key used in its current window, up to a limit. A key's window starts with its first count and is
/// renewed when the key is next used after it ends; keys whose window has ended are dropped at most once a window.
/// No timer walks the keys and no lock is shared between them: with a key per user or address a server at load
/// holds tens of thousands, and every write counts against some of them.
/// </summary>
public sealed class WindowCounts(long limit, TimeSpan window, TimeProvider clock)
{
    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly long _window = (long)(window.TotalSeconds * clock.TimestampFrequency);
    private long _nextPrune = clock.GetTimestamp() + (long)(window.TotalSeconds * clock.TimestampFrequency);

    public long Limit => limit;

    /// <summary>Keys held now (ended windows included until the next prune).</summary>
    public int Count => _entries.Count;

    /// <summary>What <paramref name="key"/> may still use in its window.</summary>
    public long Left(string key)
    {
        if (!_entries.TryGetValue(key, out var entry))
        {
            return limit;
        }
        var now = clock.GetTimestamp();
        lock (entry)
        {
            return entry.Removed || entry.Ended(now, _window) ? limit : limit - entry.Used;
        }
    }

    /// <summary>Uses <paramref name="amount"/> if that much is left; false (and nothing used) if not.</summary>
    public bool TryTake(string key, long amount) => Use(key, amount, partly: false);

    /// <summary>Uses <paramref name="amount"/>, or what is left when that is less.</summary>
    public void Add(string key, long amount) => Use(key, amount, partly: true);

    private bool Use(string key, long amount, bool partly)
    {
        var now = clock.GetTimestamp();
        PruneIfDue(now);
        while (true)
        {
            var entry = _entries.GetOrAdd(key, static (_, at) => new Entry { Start = at }, now);
            lock (entry)
            {
                if (entry.Removed)
                {
                    // Dropped by a prune between the lookup and the lock: take the key's new entry.
                    continue;
                }
                if (entry.Ended(now, _window))
                {
                    entry.Start = now;
                    entry.Used = 0;
                }
                var left = limit - entry.Used;
                if (amount > left && !partly)
                {
                    return false;
                }
                entry.Used += Math.Min(amount, left);
                return true;
            }
        }
    }

    private void PruneIfDue(long now)
    {
        var due = Interlocked.Read(ref _nextPrune);
        if (now < due || Interlocked.CompareExchange(ref _nextPrune, now + _window, due) != due)
        {
            return;
        }
        foreach (var (key, entry) in _entries)
        {
            lock (entry)
            {
                if (entry.Ended(now, _window))
                {
                    entry.Removed = true;
                    _entries.TryRemove(new KeyValuePair<string, Entry>(key, entry));
                }
            }
        }
    }

    private sealed class Entry
    {
        public long Start;
        public long Used;
        public bool Removed;

        public bool Ended(long now, long window) => now - Start >= window;
    }
}
