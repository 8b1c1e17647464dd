/*
 * Copies a stored match row into one of two client records: Detail, which MatchService gives to a
 * match's own players, and Summary, which fills its lists. Both reduce the password hash to a
 * has_password flag, so the hash itself stays on the server.
 */
using Models.Match;
using Stackline.Server.Service.Storage;

namespace Stackline.Server.Service.Matches;

/// <summary>A stored match as the records the clients read.</summary>
public static class MatchRecords
{
    public static MatchDetail Detail(MatchRow match)
    {
        var detail = new MatchDetail
        {
            id = match.Id,
            status = match.Status,
            game_version = match.GameVersion,
            game_mode = match.GameMode,
            created_on = DateTime.UnixEpoch.AddMilliseconds(match.CreatedOn),
            last_activity_time = DateTime.UnixEpoch.AddMilliseconds(match.LastActivity),
            creator_user_id = match.CreatorUserId,
            creator_display_name = match.CreatorDisplayName,
            seed = match.Seed,
            actions = match.Actions,
            has_password = match.PasswordHash is not null,
            room_size = match.RoomSize,
            current_players_num = match.TakenSeats,
            current_player = match.CurrentPlayer,
        };
        // Seats count from 1 in the record and from 0 in the row, so seat 1 reads Seats[0]. The
        // row must hold at least RoomSize seats.
        for (var seat = 1; seat <= match.RoomSize; seat++)
        {
            MatchSeats.Set(detail, seat, match.Seats[seat - 1].UserId, match.Seats[seat - 1].Kind);
        }

        return detail;
    }

    /// <summary>
    /// Carries no seed, actions or seats. The status goes out as the enum's name here, but as the
    /// enum value in Detail.
    /// </summary>
    public static MatchSummary Summary(MatchRow match) => new()
    {
        id = match.Id,
        status = match.Status.ToString(),
        game_version = match.GameVersion,
        game_mode = match.GameMode,
        creator_display_name = match.CreatorDisplayName,
        has_password = match.PasswordHash is not null,
        room_size = match.RoomSize,
        current_players_num = match.TakenSeats,
    };
}
