using System.Data.Common;
using Models.Match;
using Stackline.Server.Storage;

namespace Stackline.Server.Service.Storage;

public sealed partial class SqlGameServiceStore
{
    private const string MatchColumns =
        "m.id, m.game_id, m.status, m.game_version, m.game_mode, m.created_on, m.last_activity, m.creator_user_id, "
        + "m.seed, m.actions, m.password_hash, m.invite_only, m.room_size, m.current_player, m.gamestate_hash, "
        + "m.results, m.version, u.display_name";

    private const string MatchFrom = " FROM svc_matches m JOIN svc_users u ON u.id = m.creator_user_id ";

    public async Task<int> CreateMatchAsync(MatchRow match, IReadOnlyCollection<int> invitees, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        await using (var insert = ServerDatabase.Command(connection, transaction,
            "INSERT INTO svc_matches (game_id, status, game_version, game_mode, created_on, last_activity, creator_user_id, "
            + "seed, actions, password_hash, invite_only, room_size, current_player, gamestate_hash, results, version) "
            + "VALUES (@game, @status, @gversion, @mode, @created, @activity, @creator, @seed, @actions, @password, "
            + "@invite, @size, @current, @hash, @results, @version) RETURNING id",
            MatchParameters(match)))
        {
            match.Id = ToInt((await insert.ExecuteScalarAsync(cancellation))!);
        }

        await WriteSeatsAsync(connection, transaction, match, cancellation);
        foreach (var invitee in invitees)
        {
            await using var invite = ServerDatabase.Command(connection, transaction,
                "INSERT INTO svc_match_invites (match_id, user_id) VALUES (@match, @user)", ("match", match.Id), ("user", invitee));
            await invite.ExecuteNonQueryAsync(cancellation);
        }

        await transaction.CommitAsync(cancellation);
        return match.Id;
    }

    public async Task<MatchRow?> GetMatchAsync(int id, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        await using var command = ServerDatabase.Command(connection, null,
            "SELECT " + MatchColumns + MatchFrom + "WHERE m.id = @id", ("id", id));
        var matches = await ReadMatchesAsync(connection, command, cancellation);
        return matches.Count == 0 ? null : matches[0];
    }

    public async Task<bool> UpdateMatchAsync(MatchRow match, bool seatsChanged, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        await using (var update = ServerDatabase.Command(connection, transaction,
            "UPDATE svc_matches SET status = @status, game_version = @gversion, game_mode = @mode, last_activity = @activity, "
            + "seed = @seed, actions = @actions, password_hash = @password, invite_only = @invite, room_size = @size, "
            + "current_player = @current, gamestate_hash = @hash, results = @results, version = @version + 1 "
            + "WHERE id = @id AND version = @version",
            [.. MatchParameters(match), ("id", match.Id)]))
        {
            // The row lock taken here orders concurrent writers; the loser sees the new version and changes nothing.
            if (await update.ExecuteNonQueryAsync(cancellation) != 1)
            {
                return false;
            }
        }

        if (seatsChanged)
        {
            await using (var clear = ServerDatabase.Command(connection, transaction,
                "DELETE FROM svc_match_seats WHERE match_id = @id", ("id", match.Id)))
            {
                await clear.ExecuteNonQueryAsync(cancellation);
            }

            await WriteSeatsAsync(connection, transaction, match, cancellation);
        }

        await transaction.CommitAsync(cancellation);
        match.Version++;
        return true;
    }

    public async Task<bool> DeleteMatchAsync(int id, int version, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        await using (var delete = ServerDatabase.Command(connection, transaction,
            "DELETE FROM svc_matches WHERE id = @id AND version = @version", ("id", id), ("version", version)))
        {
            if (await delete.ExecuteNonQueryAsync(cancellation) != 1)
            {
                return false;
            }
        }

        foreach (var table in (string[])["svc_match_seats", "svc_match_invites"])
        {
            await using var delete = ServerDatabase.Command(connection, transaction,
                $"DELETE FROM {table} WHERE match_id = @id", ("id", id));
            await delete.ExecuteNonQueryAsync(cancellation);
        }

        await transaction.CommitAsync(cancellation);
        return true;
    }

    public async Task<bool> IsInvitedAsync(int matchId, int userId, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        await using var command = ServerDatabase.Command(connection, null,
            "SELECT 1 FROM svc_match_invites WHERE match_id = @match AND user_id = @user", ("match", matchId), ("user", userId));
        return await command.ExecuteScalarAsync(cancellation) is not (null or DBNull);
    }

    public Task<IReadOnlyList<MatchRow>> ListAvailableAsync(int gameId, int userId, int limit, CancellationToken cancellation) =>
        ListAsync(
            "m.game_id = @game AND m.status = 0 "
            + "AND NOT EXISTS (SELECT 1 FROM svc_match_seats s WHERE s.match_id = m.id AND s.user_id = @user) "
            + "AND (m.invite_only = 0 OR EXISTS (SELECT 1 FROM svc_match_invites i WHERE i.match_id = m.id AND i.user_id = @user))",
            gameId, userId, limit, cancellation);

    public Task<IReadOnlyList<MatchRow>> ListJoinedAsync(int gameId, int userId, int limit, CancellationToken cancellation) =>
        ListAsync(
            "m.game_id = @game AND m.status IN (0, 1) "
            + "AND EXISTS (SELECT 1 FROM svc_match_seats s WHERE s.match_id = m.id AND s.user_id = @user)",
            gameId, userId, limit, cancellation);

    private async Task<IReadOnlyList<MatchRow>> ListAsync(string where, int gameId, int userId, int limit, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        await using var command = ServerDatabase.Command(connection, null,
            "SELECT " + MatchColumns + MatchFrom + "WHERE " + where + " ORDER BY m.id DESC LIMIT @limit",
            ("game", gameId), ("user", userId), ("limit", limit));
        var matches = await ReadMatchesAsync(connection, command, cancellation);
        matches.Reverse();
        return matches;
    }

    private static (string, object?)[] MatchParameters(MatchRow match) =>
    [
        ("game", match.GameId), ("status", (int)match.Status), ("gversion", match.GameVersion), ("mode", (int)match.GameMode),
        ("created", match.CreatedOn), ("activity", match.LastActivity), ("creator", match.CreatorUserId), ("seed", match.Seed),
        ("actions", match.Actions), ("password", match.PasswordHash), ("invite", match.InviteOnly ? 1 : 0),
        ("size", match.RoomSize), ("current", match.CurrentPlayer), ("hash", match.GameStateHash), ("results", match.Results),
        ("version", match.Version),
    ];

    private static async Task WriteSeatsAsync(DbConnection connection, DbTransaction transaction, MatchRow match,
        CancellationToken cancellation)
    {
        for (var seat = 1; seat <= match.RoomSize; seat++)
        {
            var taken = match.Seats[seat - 1];
            await using var insert = ServerDatabase.Command(connection, transaction,
                "INSERT INTO svc_match_seats (match_id, seat, user_id, kind) VALUES (@match, @seat, @user, @kind)",
                ("match", match.Id), ("seat", seat), ("user", taken.UserId), ("kind", (int)taken.Kind));
            await insert.ExecuteNonQueryAsync(cancellation);
        }
    }

    private static async Task<List<MatchRow>> ReadMatchesAsync(DbConnection connection, DbCommand command,
        CancellationToken cancellation)
    {
        var matches = new List<MatchRow>();
        var sizes = new List<int>();
        await using (var reader = await command.ExecuteReaderAsync(cancellation))
        {
            while (await reader.ReadAsync(cancellation))
            {
                matches.Add(new MatchRow
                {
                    Id = ToInt(reader.GetValue(0)),
                    GameId = ToInt(reader.GetValue(1)),
                    Status = (MatchDetail.Status)ToInt(reader.GetValue(2)),
                    GameVersion = ToInt(reader.GetValue(3)),
                    GameMode = (MatchDetail.GameMode)ToInt(reader.GetValue(4)),
                    CreatedOn = ToLong(reader.GetValue(5)),
                    LastActivity = ToLong(reader.GetValue(6)),
                    CreatorUserId = ToInt(reader.GetValue(7)),
                    Seed = ToInt(reader.GetValue(8)),
                    Actions = reader.GetString(9),
                    PasswordHash = reader.IsDBNull(10) ? null : reader.GetString(10),
                    InviteOnly = ToInt(reader.GetValue(11)) != 0,
                    CurrentPlayer = ToInt(reader.GetValue(13)),
                    GameStateHash = reader.GetString(14),
                    Results = reader.IsDBNull(15) ? null : reader.GetString(15),
                    Version = ToInt(reader.GetValue(16)),
                    CreatorDisplayName = reader.GetString(17),
                });
                sizes.Add(ToInt(reader.GetValue(12)));
            }
        }

        for (var i = 0; i < matches.Count; i++)
        {
            matches[i].Seats = new Seat[sizes[i]];
        }

        if (matches.Count == 0)
        {
            return matches;
        }

        var byId = matches.ToDictionary(m => m.Id);
        var (list, parameters) = InList("m", byId.Keys);
        await using var seats = ServerDatabase.Command(connection, null,
            $"SELECT match_id, seat, user_id, kind FROM svc_match_seats WHERE match_id IN ({list})", parameters);
        await using var seatReader = await seats.ExecuteReaderAsync(cancellation);
        while (await seatReader.ReadAsync(cancellation))
        {
            var match = byId[ToInt(seatReader.GetValue(0))];
            var seat = ToInt(seatReader.GetValue(1));
            if (seat >= 1 && seat <= match.RoomSize)
            {
                match.Seats[seat - 1] = new Seat(ToInt(seatReader.GetValue(2)), (MatchDetail.PlayerKind)ToInt(seatReader.GetValue(3)));
            }
        }

        return matches;
    }
}
