using System.Globalization;
using Microsoft.Extensions.Options;
using Stackline.Server.Rooms.Documents;

namespace Stackline.Server.Rooms;

/// <summary>
/// How much one caller may add to the rooms' storage, counted over recent time (fixed windows, per instance): new
/// identities per address, new documents per user and per address, and bytes written per user. Nothing in the game
/// removes an abandoned room, so a cap on what a user holds would lock a player out in the end; a cap on what he
/// added lately never does. A refusal is HTTP 429 "quota_exceeded", naming the setting.
/// </summary>
public sealed class RoomQuotas
{
    private static readonly TimeSpan Hour = TimeSpan.FromHours(1);
    private static readonly TimeSpan Day = TimeSpan.FromDays(1);

    private readonly WindowCounts _newUsersByAddress;
    private readonly WindowCounts _newDocumentsByUser;
    private readonly WindowCounts _newDocumentsByAddress;
    private readonly WindowCounts _bytesByUser;

    public RoomQuotas(IOptions<RoomsOptions> options, TimeProvider clock)
    {
        var settings = options.Value;
        _newUsersByAddress = new WindowCounts(Math.Max(settings.NewUsersPerAddressPerHour, 1), Hour, clock);
        _newDocumentsByUser = new WindowCounts(Math.Max(settings.NewDocumentsPerUserPerDay, 1), Day, clock);
        _newDocumentsByAddress = new WindowCounts(Math.Max(settings.NewDocumentsPerAddressPerDay, 1), Day, clock);
        _bytesByUser = new WindowCounts(Math.Max(settings.WrittenKilobytesPerUserPerDay * 1024L, 1), Day, clock);
    }

    /// <summary>Takes a new identity for <paramref name="address"/>; the refusal's reason, or null.</summary>
    public string? TakeNewUser(string address) => _newUsersByAddress.TryTake(address, 1)
        ? null
        : $"too many new devices from this address this hour ({nameof(RoomsOptions.NewUsersPerAddressPerHour)})";

    /// <summary>Checked inside the write's decision, before anything is stored; takes nothing.</summary>
    public WriteDecision.Refuse? Check(string uid, string address, bool creates, int bytes)
    {
        string? over = null;
        if (creates && _newDocumentsByUser.Left(uid) < 1)
        {
            over = nameof(RoomsOptions.NewDocumentsPerUserPerDay);
        }
        else if (creates && _newDocumentsByAddress.Left(address) < 1)
        {
            over = nameof(RoomsOptions.NewDocumentsPerAddressPerDay);
        }
        else if (_bytesByUser.Left(uid) < bytes)
        {
            over = nameof(RoomsOptions.WrittenKilobytesPerUserPerDay);
        }

        return over is null
            ? null
            : new WriteDecision.Refuse(StatusCodes.Status429TooManyRequests, "quota_exceeded",
                string.Create(CultureInfo.InvariantCulture, $"the caller's storage quota for today is used up ({over}): nothing was stored"));
    }

    /// <summary>Counts a write once it is stored (what it stores past a quota counts up to the quota).</summary>
    public void Count(string uid, string address, bool created, int bytes)
    {
        if (created)
        {
            _newDocumentsByUser.Add(uid, 1);
            _newDocumentsByAddress.Add(address, 1);
        }

        if (bytes > 0)
        {
            _bytesByUser.Add(uid, bytes);
        }
    }
}
