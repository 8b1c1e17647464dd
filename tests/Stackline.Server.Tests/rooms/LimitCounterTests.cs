using System.Threading.RateLimiting;
using Stackline.Server.Rooms;

namespace Stackline.Server.Tests.Rooms;

/// <summary>The per-user and per-address counters behind the quotas and the request rate, on a clock the test moves.</summary>
public sealed class LimitCounterTests
{
    private sealed class ManualClock : TimeProvider
    {
        public long Now { get; set; } = 1_000_000;

        public override long TimestampFrequency => 1000;

        public override long GetTimestamp() => Now;

        public void Advance(TimeSpan by) => Now += (long)by.TotalMilliseconds;
    }

    [Fact]
    public void Window_counts_cap_each_key_and_start_again_when_its_window_ends()
    {
        var clock = new ManualClock();
        var counts = new WindowCounts(3, TimeSpan.FromHours(1), clock);
        Assert.True(counts.TryTake("a", 2));
        Assert.False(counts.TryTake("a", 2));
        Assert.Equal(1, counts.Left("a"));
        Assert.True(counts.TryTake("a", 1));
        Assert.False(counts.TryTake("a", 1));
        Assert.Equal(3, counts.Left("b"));

        // Add counts what is left when it asks for more (bytes written past the quota count up to it).
        counts.Add("b", 10);
        Assert.Equal(0, counts.Left("b"));

        clock.Advance(TimeSpan.FromMinutes(59));
        Assert.False(counts.TryTake("a", 1));
        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(3, counts.Left("a"));
        Assert.True(counts.TryTake("a", 3));
    }

    [Fact]
    public void Keys_whose_window_ended_are_dropped_and_a_key_in_use_is_kept_with_its_count()
    {
        var clock = new ManualClock();
        var counts = new WindowCounts(2, TimeSpan.FromMinutes(1), clock);
        foreach (var key in Enumerable.Range(0, 100).Select(i => "old" + i))
        {
            counts.Add(key, 1);
        }
        clock.Advance(TimeSpan.FromSeconds(50));
        counts.Add("recent", 2);
        clock.Advance(TimeSpan.FromSeconds(20));
        // This use is past the prune time: the hundred ended keys go, the recent one stays full.
        Assert.False(counts.TryTake("recent", 1));
        Assert.Equal(1, counts.Count);
        Assert.True(counts.TryTake("old7", 2));
    }

    [Fact]
    public void Many_threads_counting_one_key_across_prunes_lose_no_count()
    {
        var clock = new ManualClock();
        var counts = new WindowCounts(1_000_000, TimeSpan.FromSeconds(1), clock);
        // The key's window has ended: the first of these adds prunes it while the others count on it.
        counts.Add("busy", 1);
        clock.Advance(TimeSpan.FromSeconds(2));
        Parallel.For(0, 40_000, new ParallelOptions { MaxDegreeOfParallelism = 8 }, _ => counts.Add("busy", 1));
        Assert.Equal(1_000_000 - 40_000, counts.Left("busy"));
    }

    [Fact]
    public void Token_bucket_serves_its_burst_then_refills_by_the_clock_and_says_when_to_retry()
    {
        var clock = new ManualClock();
        using var bucket = new ClockTokenBucket(4, 2, clock);
        for (var i = 0; i < 4; i++)
        {
            using var lease = bucket.AttemptAcquire();
            Assert.True(lease.IsAcquired);
        }
        using (var refused = bucket.AttemptAcquire())
        {
            Assert.False(refused.IsAcquired);
            Assert.True(refused.TryGetMetadata(MetadataName.RetryAfter, out var wait));
            Assert.Equal(TimeSpan.FromMilliseconds(500), wait);
        }
        Assert.Null(bucket.IdleDuration);

        clock.Advance(TimeSpan.FromMilliseconds(500));
        Assert.True(bucket.AttemptAcquire().IsAcquired);
        Assert.False(bucket.AttemptAcquire().IsAcquired);

        // Never more than the burst, however long it stood.
        clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(4, bucket.GetStatistics()!.CurrentAvailablePermits);
        Assert.Equal(TimeSpan.FromMinutes(5), bucket.IdleDuration);
        Assert.Equal(5, bucket.GetStatistics()!.TotalSuccessfulLeases);
    }
}
