using System.Threading.RateLimiting;

namespace Stackline.Server.Rooms;

/// <summary>
/// A token bucket that refills by the clock when it is asked, not on a timer. The framework's replenishing limiters
/// are refilled every 100 ms by a walk over all partitions that locks each one: with a partition per signed-in user
/// that walk and the requests it blocks cost more CPU at load than the requests themselves. The partitioned
/// limiter still drops a bucket once it has stood full for a while (see <see cref="IdleDuration"/>).
/// </summary>
public sealed class ClockTokenBucket : RateLimiter
{
    private static readonly RateLimitLease Granted = new Lease(true, null);

    private readonly int _limit;
    private readonly double _perSecond;
    private readonly TimeProvider _clock;
    private double _tokens;
    private long _refilledAt;
    private long _lastUsed;
    private long _granted;
    private long _refused;

    public ClockTokenBucket(int tokenLimit, double tokensPerSecond, TimeProvider clock)
    {
        _limit = Math.Max(1, tokenLimit);
        _perSecond = Math.Max(1e-6, tokensPerSecond);
        _clock = clock;
        _tokens = _limit;
        _refilledAt = _lastUsed = clock.GetTimestamp();
    }

    /// <summary>How long the bucket has stood full and unused; null while it is refilling.</summary>
    public override TimeSpan? IdleDuration
    {
        get
        {
            lock (this)
            {
                var now = _clock.GetTimestamp();
                Refill(now);
                return _tokens >= _limit ? _clock.GetElapsedTime(_lastUsed, now) : null;
            }
        }
    }

    public override RateLimiterStatistics? GetStatistics()
    {
        lock (this)
        {
            Refill(_clock.GetTimestamp());
            return new RateLimiterStatistics
            {
                CurrentAvailablePermits = (long)_tokens,
                CurrentQueuedCount = 0,
                TotalSuccessfulLeases = _granted,
                TotalFailedLeases = _refused,
            };
        }
    }

    protected override RateLimitLease AttemptAcquireCore(int permitCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(permitCount);
        if (permitCount > _limit)
        {
            throw new ArgumentOutOfRangeException(nameof(permitCount), $"at most {_limit} permits at once");
        }
        lock (this)
        {
            var now = _clock.GetTimestamp();
            Refill(now);
            _lastUsed = now;
            // Asking for none tells whether any is left.
            var needed = Math.Max(permitCount, 1);
            if (_tokens >= needed)
            {
                _tokens -= permitCount;
                _granted++;
                return Granted;
            }
            _refused++;
            return new Lease(false, TimeSpan.FromSeconds(Math.Ceiling((needed - _tokens) / _perSecond * 1000) / 1000));
        }
    }

    /// <summary>Nothing queues: a request the bucket cannot serve now is refused at once.</summary>
    protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken) =>
        ValueTask.FromResult(AttemptAcquireCore(permitCount));

    private void Refill(long now)
    {
        var elapsed = _clock.GetElapsedTime(_refilledAt, now).TotalSeconds;
        if (elapsed > 0)
        {
            _tokens = Math.Min(_limit, _tokens + elapsed * _perSecond);
            _refilledAt = now;
        }
    }

    private sealed class Lease(bool acquired, TimeSpan? retryAfter) : RateLimitLease
    {
        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => retryAfter is null ? [] : [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            if (retryAfter is { } wait && metadataName == MetadataName.RetryAfter.Name)
            {
                metadata = wait;
                return true;
            }
            metadata = null;
            return false;
        }
    }
}
