using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;

namespace Stackline.Server.Service.Accounts;

/// <summary>Counts login and registration attempts per account and per client address in fixed windows; an attempt
/// over either limit is refused before any password work is done. Counts are per instance.</summary>
public sealed class AttemptLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string> _accounts;
    private readonly PartitionedRateLimiter<string> _addresses;

    public AttemptLimiter(IOptions<GameServiceOptions> options)
    {
        var settings = options.Value;
        var window = TimeSpan.FromSeconds(settings.AttemptWindowSeconds);
        _accounts = Create(settings.AttemptsPerAccount, window);
        _addresses = Create(settings.AttemptsPerAddress, window);
    }

    private static PartitionedRateLimiter<string> Create(int permits, TimeSpan window) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ =>
            new FixedWindowRateLimiterOptions { PermitLimit = Math.Max(permits, 1), Window = window, QueueLimit = 0 }));

    /// <returns>False when the account or the address has used up its attempts for this window.</returns>
    public bool TryAttempt(string accountKey, string address)
    {
        using var byAddress = _addresses.AttemptAcquire(address);
        if (!byAddress.IsAcquired)
        {
            return false;
        }

        using var byAccount = _accounts.AttemptAcquire(accountKey);
        return byAccount.IsAcquired;
    }

    public void Dispose()
    {
        _accounts.Dispose();
        _addresses.Dispose();
    }
}
