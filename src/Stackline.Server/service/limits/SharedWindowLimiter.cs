using System.Threading.RateLimiting;

namespace Stackline.Server.Service;

/// <summary>One address's permits of a per-address policy, counted in the shared table. The rate-limiting middleware
/// first asks without waiting, which this answers "no" without counting, and then waits for the database's answer.</summary>
public sealed class SharedWindowLimiter(SharedLimitCounts counts, string policy, string key, int permits, double seconds) : RateLimiter
{
    // Nothing is held here: the partition may be dropped and made again at any time.
    public override TimeSpan? IdleDuration => TimeSpan.FromDays(1);

    public override RateLimiterStatistics? GetStatistics() => null;

    protected override RateLimitLease AttemptAcquireCore(int permitCount) => Lease.NotYet;

    protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken)
    {
        if (permitCount == 0)
        {
            return Lease.Granted;
        }
        var (within, left) = await counts.CountAsync(policy, key, permits, seconds, take: true, cancellationToken);
        return within ? Lease.Granted : new Lease(false, left);
    }

    private sealed class Lease(bool acquired, TimeSpan? retryAfter) : RateLimitLease
    {
        public static readonly Lease Granted = new(true, null);
        public static readonly Lease NotYet = new(false, null);

        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => retryAfter is null ? [] : [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = retryAfter;
            return retryAfter is not null && metadataName == MetadataName.RetryAfter.Name;
        }
    }
}
