/*
 * Collects latencies in milliseconds and delivery counts from many rooms at once. Callers update
 * the public counters through Interlocked, while the list is guarded by a lock on itself. Until
 * OpenWindow runs, the window starts at long.MaxValue, so Record drops its samples.
 */
using System.Diagnostics;

namespace Stackline.Benchmarks.Rooms;

/// <summary>What one load run measured: latencies of writes sent inside the measuring window, and the counts of
/// deliveries that went wrong over the whole run.</summary>
public sealed class LoadFigures
{
    private readonly List<double> _latencies = [];
    private long _windowStart = long.MaxValue;
    private long _windowEnd = long.MaxValue;

    public long Writes;
    public long FailedWrites;
    public long UnexpectedVersions;
    public long Duplicated;
    public long OutOfOrder;
    public long Skipped;

    public void OpenWindow(TimeSpan length)
    {
        _windowStart = Stopwatch.GetTimestamp();
        _windowEnd = _windowStart + (long)(length.TotalSeconds * Stopwatch.Frequency);
    }

    public void Record(long elapsedTicks, long sentAt)
    {
        // Judged by send time, so a write sent in the window still counts when its snapshot
        // arrives after the end.
        if (sentAt < _windowStart || sentAt > _windowEnd)
        {
            return;
        }
        lock (_latencies)
        {
            _latencies.Add(elapsedTicks * 1000.0 / Stopwatch.Frequency);
        }
    }

    public int Samples
    {
        get
        {
            lock (_latencies)
            {
                return _latencies.Count;
            }
        }
    }

    public double Percentile(double p)
    {
        lock (_latencies)
        {
            if (_latencies.Count == 0)
            {
                return double.NaN;
            }
            var sorted = _latencies.Order().ToArray();
            // Nearest rank: for five samples p50 gives Ceiling(2.5) - 1 = index 2, and p100 gives
            // the largest.
            return sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
    }
}
