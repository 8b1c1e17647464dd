using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

namespace Stackline.Server.Service;

/// <summary>
/// The service's limits, each a named fixed-window policy. Those counted per client address are ASP.NET Core
/// rate-limiter policies that endpoints name with RequireRateLimiting, so they refuse before the body is read. Those
/// counted by something only the body names (an account's e-mail) are taken by the service code with
/// <see cref="TryTake"/>. Counts are per instance.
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

    public ServiceLimits(IOptions<GameServiceOptions> options)
    {
        var settings = options.Value;
        _keyed = new Dictionary<string, PartitionedRateLimiter<string>>(StringComparer.Ordinal)
        {
            [AttemptsByAccount] = Keyed(settings.AttemptsPerAccount, settings.AttemptWindowSeconds),
            [WrongJoinsByAccount] = Keyed(settings.WrongJoinsPerAccount, settings.WrongJoinAccountWindowSeconds),
            [WrongJoinsByMatch] = Keyed(settings.WrongJoinsPerMatch, settings.WrongJoinMatchWindowSeconds),
            [InvitesByAccount] = Keyed(settings.InvitesPerAccount, settings.InviteWindowSeconds),
        };
    }

    /// <summary>Adds the per-address policies to the server's rate limiter.</summary>
    public static void AddPolicies(RateLimiterOptions limiter, GameServiceOptions settings)
    {
        AddByAddress(limiter, AttemptsByAddress, settings.AttemptsPerAddress, settings.AttemptWindowSeconds);
        AddByAddress(limiter, InvitesByAddress, settings.InvitesPerAddress, settings.InviteWindowSeconds);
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
        limiter.AddPolicy(name, context => RateLimitPartition.GetFixedWindowLimiter(
            context.Connection.RemoteIpAddress?.ToString() ?? "unknown", _ => Window(permits, seconds)));
}
