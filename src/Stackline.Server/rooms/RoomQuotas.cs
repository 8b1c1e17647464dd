using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using Stackline.Server.Rooms.Documents;

namespace Stackline.Server.Rooms;

/// <summary>
/// How much one caller may add to the rooms' storage, counted over recent time (fixed windows, per instance): new
/// identities per address, new documents per user and per address, and bytes written per user. Nothing in the game
/// removes an abandoned room, so a cap on what a user holds would lock a player out in the end; a cap on what he
/// added lately never does. A refusal is HTTP 429 "quota_exceeded", naming the setting.
/// </summary>
public sealed class RoomQuotas : IDisposable
{
    private static readonly TimeSpan Hour = TimeSpan.FromHours(1);
    private static readonly TimeSpan Day = TimeSpan.FromDays(1);

    private readonly PartitionedRateLimiter<string> _newUsersByAddress;
    private readonly PartitionedRateLimiter<string> _newDocumentsByUser;
    private readonly PartitionedRateLimiter<string> _newDocumentsByAddress;
    private readonly PartitionedRateLimiter<string> _bytesByUser;

    public RoomQuotas(IOptions<RoomsOptions> options)
    {
        var settings = options.Value;
        _newUsersByAddress = Window(settings.NewUsersPerAddressPerHour, Hour);
        _newDocumentsByUser = Window(settings.NewDocumentsPerUserPerDay, Day);
        _newDocumentsByAddress = Window(settings.NewDocumentsPerAddressPerDay, Day);
        _bytesByUser = Window((int)Math.Min(int.MaxValue, settings.WrittenKilobytesPerUserPerDay * 1024L), Day);
    }

    /// <summary>Takes a new identity for <paramref name="address"/>; the refusal's reason, or null.</summary>
    public string? TakeNewUser(string address)
    {
        using var lease = _newUsersByAddress.AttemptAcquire(address);
        return lease.IsAcquired ? null : $"too many new devices from this address this hour ({nameof(RoomsOptions.NewUsersPerAddressPerHour)})";
    }

    /// <summary>Checked inside the write's decision, before anything is stored; takes nothing.</summary>
    public WriteDecision.Refuse? Check(string uid, string address, bool creates, int bytes)
    {
        string? over = null;
        if (creates && Left(_newDocumentsByUser, uid) < 1)
        {
            over = nameof(RoomsOptions.NewDocumentsPerUserPerDay);
        }
        else if (creates && Left(_newDocumentsByAddress, address) < 1)
        {
            over = nameof(RoomsOptions.NewDocumentsPerAddressPerDay);
        }
        else if (Left(_bytesByUser, uid) < bytes)
        {
            over = nameof(RoomsOptions.WrittenKilobytesPerUserPerDay);
        }

        return over is null
            ? null
            : new WriteDecision.Refuse(StatusCodes.Status429TooManyRequests, "quota_exceeded",
                string.Create(CultureInfo.InvariantCulture, $"the caller's storage quota for today is used up ({over}): nothing was stored"));
    }

    /// <summary>Counts a write once it is stored.</summary>
    public void Count(string uid, string address, bool created, int bytes)
    {
        if (created)
        {
            _newDocumentsByUser.AttemptAcquire(uid).Dispose();
            _newDocumentsByAddress.AttemptAcquire(address).Dispose();
        }

        if (bytes > 0)
        {
            _bytesByUser.AttemptAcquire(uid, Math.Min(bytes, (int)Math.Max(1, Left(_bytesByUser, uid)))).Dispose();
        }
    }

    public void Dispose()
    {
        _newUsersByAddress.Dispose();
        _newDocumentsByUser.Dispose();
        _newDocumentsByAddress.Dispose();
        _bytesByUser.Dispose();
    }

    private static long Left(PartitionedRateLimiter<string> limiter, string key) =>
        limiter.GetStatistics(key)?.CurrentAvailablePermits ?? 0;

    private static PartitionedRateLimiter<string> Window(int permits, TimeSpan window) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ =>
            new FixedWindowRateLimiterOptions { PermitLimit = Math.Max(permits, 1), Window = window, QueueLimit = 0, AutoReplenishment = true }));
}
