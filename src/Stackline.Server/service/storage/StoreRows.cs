using Models.Match;

namespace Stackline.Server.Service.Storage;

public sealed record UserRow(int Id, string Email, string DisplayName, string PasswordHash, string ExternalId);

public sealed record NewUser(string EmailKey, string Email, string DisplayName, string PasswordHash, string ExternalId, long CreatedOn);

/// <summary>One seat of a match: <see cref="UserId"/> 0 is a free human seat or a bot.</summary>
public readonly record struct Seat(int UserId, MatchDetail.PlayerKind Kind)
{
    public bool IsTaken => UserId != 0 || Kind != MatchDetail.PlayerKind.Human;
}

/// <summary>A match as stored. <see cref="Version"/> grows with every write, so a write made from an older read
/// is refused instead of overwriting what happened in between.</summary>
public sealed class MatchRow
{
    public int Id { get; set; }
    public int GameId { get; set; }
    public MatchDetail.Status Status { get; set; }
    public int GameVersion { get; set; }
    public MatchDetail.GameMode GameMode { get; set; }
    public long CreatedOn { get; set; }
    public long LastActivity { get; set; }
    public int CreatorUserId { get; set; }
    public string CreatorDisplayName { get; set; } = "";
    public int Seed { get; set; }
    public string Actions { get; set; } = "";
    public string? PasswordHash { get; set; }
    public bool InviteOnly { get; set; }
    public int CurrentPlayer { get; set; }
    public string GameStateHash { get; set; } = "";
    public string? Results { get; set; }
    public int Version { get; set; }

    /// <summary>Seat 1 first; the length is the room size.</summary>
    public Seat[] Seats { get; set; } = [];

    public int RoomSize => Seats.Length;

    public int TakenSeats => Seats.Count(s => s.IsTaken);

    public bool HasPlayer(int userId) => Seats.Any(s => s.UserId == userId);

    public int? SeatOf(int userId)
    {
        var index = Array.FindIndex(Seats, s => s.UserId == userId);
        return index < 0 ? null : index + 1;
    }
}

public sealed record FriendRequestRow(int Id, int FromUser, int ToUser, FriendRequestState State);

public enum FriendRequestState
{
    Pending = 0,
    Accepted = 1,
    Rejected = 2,
}
