using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

namespace Stackline.Server.Service;

/// <summary>
/// The service's limits, each a named fixed-window policy. Those counted per client address are ASP.NET Core
/// rate-limiter policies that endpoints name with RequireRateLimiting, so they refuse before the body is read. Those
/// counted by something only the body names (an account's e-mail) are taken by the service code with
/// <see cref="TakeAsync"/>. With PostgreSQL the counts are shared by every instance
/// (<see cref="SharedLimitCounts"/>); on SQLite they live in this one instance's memory.
/// </summary>
public sealed class ServiceLimits : IDisposable
{
    /// <summary>Logins and registrations per client address (request policy).</summary>
    public const string AttemptsByAddress = "service.attempts.by-address";

    /// <summary>Logins and registrations per account, the e-mail (taken in code).</summary>
    public const string AttemptsByAccount = "service.attempts.by-account";

    /// <summary>Wrong match passwords per account (taken in code; only wrong ones count).</summary>
    public const string WrongJoinsByAccount = "service.wrong-joins.by-account";

    /// <summary>Wrong match passwords per match, whoever sends them: a short window, so that a guesser keeps the
    /// match's own players out only briefly.</summary>
    public const string WrongJoinsByMatch = "service.wrong-joins.by-match";

    /// <summary>Friend invitations per client address (request policy).</summary>
    public const string InvitesByAddress = "service.invites.by-address";

    /// <summary>Friend invitations per account (taken in code).</summary>
    public const string InvitesByAccount = "service.invites.by-account";

    private readonly Dictionary<string, PartitionedRateLimiter<string>> _keyed;
    private readonly Dictionary<string, (int Permits, double Seconds)> _windows;

    public ServiceLimits(IOptions<GameServiceOptions> options, Stackline.Server.Storage.ServerDatabase database)
    {
        var settings = options.Value;
        Shared = database is Stackline.Server.Storage.PostgresDatabase postgres ? new SharedLimitCounts(postgres) : null;
        _windows = new Dictionary<string, (int, double)>(StringComparer.Ordinal)
        {
            [AttemptsByAccount] = (settings.AttemptsPerAccount, settings.AttemptWindowSeconds),
            [WrongJoinsByAccount] = (settings.WrongJoinsPerAccount, settings.WrongJoinAccountWindowSeconds),
            [WrongJoinsByMatch] = (settings.WrongJoinsPerMatch, settings.WrongJoinMatchWindowSeconds),
            [InvitesByAccount] = (settings.InvitesPerAccount, settings.InviteWindowSeconds),
        };
        _keyed = new Dictionary<string, PartitionedRateLimiter<string>>(StringComparer.Ordinal)
        {
            [AttemptsByAccount] = Keyed(settings.AttemptsPerAccount, settings.AttemptWindowSeconds),
            [WrongJoinsByAccount] = Keyed(settings.WrongJoinsPerAccount, settings.WrongJoinAccountWindowSeconds),
            [WrongJoinsByMatch] = Keyed(settings.WrongJoinsPerMatch, settings.WrongJoinMatchWindowSeconds),
            [InvitesByAccount] = Keyed(settings.InvitesPerAccount, settings.InviteWindowSeconds),
        };
    }

    /// <summary>With PostgreSQL, the counts every instance shares; null on SQLite (one instance, counts in memory).</summary>
    public SharedLimitCounts? Shared { get; }

    /// <summary>Adds the per-address policies to the server's rate limiter.</summary>
    public static void AddPolicies(RateLimiterOptions limiter, GameServiceOptions settings)
    {
        AddByAddress(limiter, AttemptsByAddress, settings.AttemptsPerAddress, settings.AttemptWindowSeconds);
        AddByAddress(limiter, InvitesByAddress, settings.InvitesPerAddress, settings.InviteWindowSeconds);
    }

    /// <summary>Takes one permit of <paramref name="policy"/> for <paramref name="key"/>, from the counts every
    /// instance shares where there are several.</summary>
    public async Task<(bool Taken, TimeSpan? RetryAfter)> TakeAsync(string policy, string key, CancellationToken cancellation)
    {
        if (Shared is null)
        {
            return (TryTake(policy, key, out var wait), wait);
        }
        var (permits, seconds) = _windows[policy];
        var (within, left) = await Shared.CountAsync(policy, key, permits, seconds, take: true, cancellation);
        return (within, within ? null : left);
    }

    /// <summary>Whether <paramref name="key"/> has a permit of <paramref name="policy"/> left, taking none.</summary>
    public async Task<(bool Left, TimeSpan? RetryAfter)> LeftAsync(string policy, string key, CancellationToken cancellation)
    {
        if (Shared is null)
        {
            return (HasLeft(policy, key, out var wait), wait);
        }
        var (permits, seconds) = _windows[policy];
        var (within, left) = await Shared.CountAsync(policy, key, permits, seconds, take: false, cancellation);
        return (within, within ? null : left);
    }

    /// <summary>Takes one permit of <paramref name="policy"/> for <paramref name="key"/>.</summary>
    /// <returns>False when the key has used up its permits for this window; <paramref name="retryAfter"/> is then
    /// how long until the window ends.</returns>
    public bool TryTake(string policy, string key, out TimeSpan? retryAfter)
    {
        using var lease = _keyed[policy].AttemptAcquire(key);
        retryAfter = !lease.IsAcquired && lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : null;
        return lease.IsAcquired;
    }

    /// <summary>Whether <paramref name="key"/> has a permit of <paramref name="policy"/> left, taking none.</summary>
    public bool HasLeft(string policy, string key, out TimeSpan? retryAfter)
    {
        using var lease = _keyed[policy].AttemptAcquire(key, 0);
        retryAfter = !lease.IsAcquired && lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : null;
        return lease.IsAcquired;
    }

    /// <summary>A refusal's detail: what was over its limit and, when known, how long until the window ends.</summary>
    public static string RetryText(string what, TimeSpan? retryAfter) =>
        retryAfter is { } wait
            ? $"{what}; try again in {Math.Max(1, Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture)} s"
            : what;

    public void Dispose()
    {
        foreach (var limiter in _keyed.Values)
        {
            limiter.Dispose();
        }
    }

    private static FixedWindowRateLimiterOptions Window(int permits, double seconds) => new()
    {
        PermitLimit = Math.Max(permits, 1),
        Window = TimeSpan.FromSeconds(Math.Max(seconds, 0.001)),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    private static PartitionedRateLimiter<string> Keyed(int permits, double seconds) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => Window(permits, seconds)));

    private static void AddByAddress(RateLimiterOptions limiter, string name, int permits, double seconds) =>
        limiter.AddPolicy(name, context =>
        {
            var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            return context.RequestServices.GetRequiredService<ServiceLimits>().Shared is { } shared
                ? RateLimitPartition.Get(address, key => new SharedWindowLimiter(shared, name, key, permits, seconds))
                : RateLimitPartition.GetFixedWindowLimiter(address, _ => Window(permits, seconds));
        });
}
