/*
 * Stores matches as one svc_matches row each, with a row per seat and a row per invitation in side
 * tables. Reads join match, creator and seats into one result row per seat, which ReadMatchesAsync
 * folds back into MatchRow objects. Writes go through _writes.RunAsync and carry their conditions
 * in the SQL, so a row count or returned id tells whether they took effect. The version column
 * ties them together: updates and deletes name the version they read, and every successful update
 * or action advances it, which makes older copies fail.
 */
using System.Data.Common;
using Models.Match;
using Stackline.Server.Storage;

namespace Stackline.Server.Service.Storage;

public sealed partial class SqlGameServiceStore
{
    /// <summary>
    /// ReadMatchesAsync reads these by position, 0 to 20, so inserting or moving a column here
    /// means renumbering there. The aliases m, u and s come from MatchFrom.
    /// </summary>
    private const string MatchColumns =
        "m.id, m.game_id, m.status, m.game_version, m.game_mode, m.created_on, m.last_activity, m.creator_user_id, "
        + "m.seed, m.actions, m.password_hash, m.invite_only, m.room_size, m.current_player, m.gamestate_hash, "
        + "m.results, m.version, u.display_name, s.seat, s.user_id, s.kind";

    /// <summary>
    /// The LEFT JOIN keeps a match that has no seat rows; its seat columns are then NULL. The inner
    /// join on the creator means a match whose creator has no user row is not returned.
    /// </summary>
    private const string MatchFrom = " FROM svc_matches m JOIN svc_users u ON u.id = m.creator_user_id "
        + "LEFT JOIN svc_match_seats s ON s.match_id = m.id ";

    /// <summary>
    /// Stores the match, its seats and its invitations in one write, so that a failure part way
    /// does not leave a match without seats.
    /// </summary>
    public async Task<int?> CreateMatchAsync(MatchRow match, IReadOnlyCollection<int> invitees, int maxOpen, CancellationToken cancellation)
    {
        var created = await _writes.RunAsync(true, async (connection, transaction, token) =>
        {
            // The count of the creator's open matches and the insert are one statement.
            await using (var insert = ServerDatabase.Command(connection, transaction,
                "INSERT INTO svc_matches (game_id, status, game_version, game_mode, created_on, last_activity, creator_user_id, "
                + "seed, actions, password_hash, invite_only, room_size, current_player, gamestate_hash, results, version) "
                + "SELECT @game, @status, @gversion, @mode, @created, @activity, @creator, @seed, @actions, @password, "
                + "@invite, @size, @current, @hash, @results, @version "
                + "WHERE (SELECT COUNT(*) FROM svc_matches WHERE creator_user_id = @creator AND status IN (0, 1)) < @max RETURNING id",
                [.. MatchParameters(match), ("max", maxOpen)]))
            {
                // No returned id means the WHERE refused the insert. With maxOpen 3, a creator
                // with two matches in status 0 or 1 gets a third, and one with three gets null
                // before any seat or invitation is written.
                if (await insert.ExecuteScalarAsync(token) is not { } inserted || inserted is DBNull)
                {
                    return (int?)null;
                }

                var id = ToInt(inserted);
                await WriteSeatsAsync(connection, transaction!, id, match, token);
                foreach (var invitee in invitees)
                {
                    await ExecuteAsync(connection, transaction, token,
                        "INSERT INTO svc_match_invites (match_id, user_id) VALUES (@match, @user)", ("match", id), ("user", invitee));
                }

                return id;
            }
        }, cancellation);
        // Set only once the write has finished, so an exception leaves the caller's object as it
        // was. A refused match gets id 0.
        match.Id = created ?? 0;
        return created;
    }

    public async Task<MatchRow?> GetMatchAsync(int id, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        await using var command = ServerDatabase.Command(connection, null,
            "SELECT " + MatchColumns + MatchFrom + "WHERE m.id = @id", ("id", id));
        // One match arrives as several joined rows, one per seat; after folding, the list holds
        // one match or none.
        var matches = await ReadMatchesAsync(command, cancellation);
        return matches.Count == 0 ? null : matches[0];
    }

    /// <summary>
    /// Succeeds only for a caller holding the current version: if two callers both read version 7,
    /// the first write stores 8 and the second matches no row and returns false. Game, creation
    /// time and creator are not among the columns it writes, so changes to them on the object are
    /// not saved.
    /// </summary>
    public async Task<bool> UpdateMatchAsync(MatchRow match, bool seatsChanged, CancellationToken cancellation)
    {
        // An action changes the match row alone: one statement is the whole write.
        var written = await _writes.RunAsync(seatsChanged, async (connection, transaction, token) =>
        {
            // The row lock taken here orders concurrent writers; the loser sees the new version and changes nothing.
            if (await ExecuteAsync(connection, transaction, token,
                    "UPDATE svc_matches SET status = @status, game_version = @gversion, game_mode = @mode, last_activity = @activity, "
                    + "seed = @seed, actions = @actions, password_hash = @password, invite_only = @invite, room_size = @size, "
                    + "current_player = @current, gamestate_hash = @hash, results = @results, version = @version + 1 "
                    + "WHERE id = @id AND version = @version",
                    [.. MatchParameters(match), ("id", match.Id)]) != 1)
            {
                return false;
            }

            if (seatsChanged)
            {
                // Deleting first lets the seats be inserted afresh and leaves no stale rows when
                // the room shrinks: going from 4 seats to 2 removes seats 3 and 4.
                await ExecuteAsync(connection, transaction, token, "DELETE FROM svc_match_seats WHERE match_id = @id", ("id", match.Id));
                await WriteSeatsAsync(connection, transaction!, match.Id, match, token);
            }

            return true;
        }, cancellation);
        // Keeps the object in step with the row, so the same object can be updated again. After a
        // false result its version is stale, and the match must be read again before another try.
        if (written)
        {
            match.Version++;
        }

        return written;
    }

    /// <summary>
    /// Checks and write are a single UPDATE, so no other writer can slip in between reading the
    /// turn and changing it. The conditions see the row as it was before the SET: current_player
    /// there is the seat about to act, not nextPlayer. In a room of 2, nextPlayer 3 fails the range
    /// check and nothing is written. The actions text replaces the stored one rather than being
    /// appended, and the raised version makes any UpdateMatchAsync call based on an earlier read
    /// fail.
    /// </summary>
    public Task<bool> TryApplyActionAsync(int matchId, int callerId, string previousHash, string actions, int nextPlayer,
        string hash, long now, CancellationToken cancellation) =>
        _writes.RunAsync(false, async (connection, transaction, token) => await ExecuteAsync(connection, transaction, token,
            "UPDATE svc_matches SET actions = @actions, current_player = @next, gamestate_hash = @hash, last_activity = @now, "
            + "version = version + 1 WHERE id = @id AND status = 1 AND @next BETWEEN 1 AND room_size "
            + "AND (@previous = '' OR gamestate_hash = @previous) "
            + "AND EXISTS (SELECT 1 FROM svc_match_seats s WHERE s.match_id = svc_matches.id AND s.seat = svc_matches.current_player "
            + "AND (s.user_id = @caller OR (s.kind <> 0 AND svc_matches.creator_user_id = @caller)))",
            ("actions", actions), ("next", nextPlayer), ("hash", hash), ("now", now), ("id", matchId), ("previous", previousHash),
            ("caller", callerId)) == 1, cancellation);

    public Task<bool> DeleteMatchAsync(int id, int version, CancellationToken cancellation) =>
        _writes.RunAsync(true, async (connection, transaction, token) =>
        {
            // The match row goes first because its version check decides everything: on a mismatch
            // the method returns with seats and invitations untouched.
            if (await ExecuteAsync(connection, transaction, token,
                    "DELETE FROM svc_matches WHERE id = @id AND version = @version", ("id", id), ("version", version)) != 1)
            {
                return false;
            }

            // Table names cannot be SQL parameters, so they are put into the text; they come from
            // this fixed list only.
            foreach (var table in (string[])["svc_match_seats", "svc_match_invites"])
            {
                await ExecuteAsync(connection, transaction, token, $"DELETE FROM {table} WHERE match_id = @id", ("id", id));
            }

            return true;
        }, cancellation);

    public async Task<bool> IsInvitedAsync(int matchId, int userId, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        await using var command = ServerDatabase.Command(connection, null,
            "SELECT 1 FROM svc_match_invites WHERE match_id = @match AND user_id = @user", ("match", matchId), ("user", userId));
        return await command.ExecuteScalarAsync(cancellation) is not (null or DBNull);
    }

    /// <summary>
    /// An invite-only match is listed only for users with an invitation row, and a match the user
    /// already sits in is left out.
    /// </summary>
    public Task<IReadOnlyList<MatchRow>> ListAvailableAsync(int gameId, int userId, int limit, CancellationToken cancellation) =>
        ListAsync(
            "m.game_id = @game AND m.status = 0 "
            + "AND NOT EXISTS (SELECT 1 FROM svc_match_seats s WHERE s.match_id = m.id AND s.user_id = @user) "
            + "AND (m.invite_only = 0 OR EXISTS (SELECT 1 FROM svc_match_invites i WHERE i.match_id = m.id AND i.user_id = @user))",
            gameId, userId, limit, cancellation);

    /// <summary>
    /// Takes the same statuses, 0 and 1, that CreateMatchAsync counts as open. Invitations do not
    /// matter here, since the user already has a seat.
    /// </summary>
    public Task<IReadOnlyList<MatchRow>> ListJoinedAsync(int gameId, int userId, int limit, CancellationToken cancellation) =>
        ListAsync(
            "m.game_id = @game AND m.status IN (0, 1) "
            + "AND EXISTS (SELECT 1 FROM svc_match_seats s WHERE s.match_id = m.id AND s.user_id = @user)",
            gameId, userId, limit, cancellation);

    private async Task<IReadOnlyList<MatchRow>> ListAsync(string where, int gameId, int userId, int limit, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        // The newest matches first, with all their seat rows: the limit is applied to matches, not to joined rows.
        await using var command = ServerDatabase.Command(connection, null,
            "SELECT " + MatchColumns + MatchFrom + "WHERE m.id IN (SELECT m.id FROM svc_matches m WHERE " + where
            + " ORDER BY m.id DESC LIMIT @limit)",
            ("game", gameId), ("user", userId), ("limit", limit));
        return await ReadMatchesAsync(command, cancellation);
    }

    /// <summary>
    /// Shared by the insert and the update, so the names must match the placeholders in both. The
    /// version is passed as the object holds it; the update uses it for its check and adds 1 in
    /// SQL. InviteOnly becomes 1 or 0 because the queries compare the column with a number.
    /// </summary>
    private static (string, object?)[] MatchParameters(MatchRow match) =>
    [
        ("game", match.GameId), ("status", (int)match.Status), ("gversion", match.GameVersion), ("mode", (int)match.GameMode),
        ("created", match.CreatedOn), ("activity", match.LastActivity), ("creator", match.CreatorUserId), ("seed", match.Seed),
        ("actions", match.Actions), ("password", match.PasswordHash), ("invite", match.InviteOnly ? 1 : 0),
        ("size", match.RoomSize), ("current", match.CurrentPlayer), ("hash", match.GameStateHash), ("results", match.Results),
        ("version", match.Version),
    ];

    /// <summary>
    /// Expects no seat rows for this match yet: it runs after a fresh insert or after the old rows
    /// were deleted. It needs the caller's transaction, so that the seats stand or fall with the
    /// match row.
    /// </summary>
    private static async Task WriteSeatsAsync(DbConnection connection, DbTransaction transaction, int matchId, MatchRow match,
        CancellationToken cancellation)
    {
        for (var seat = 1; seat <= match.RoomSize; seat++)
        {
            // Seats count from 1 in the database and from 0 in the array: seat 1 is Seats[0]. Each
            // seat gets a row, with no test of whether anybody holds it.
            var taken = match.Seats[seat - 1];
            await ExecuteAsync(connection, transaction, cancellation,
                "INSERT INTO svc_match_seats (match_id, seat, user_id, kind) VALUES (@match, @seat, @user, @kind)",
                ("match", matchId), ("seat", seat), ("user", taken.UserId), ("kind", (int)taken.Kind));
        }
    }

    /// <summary>
    /// Folds the joined rows into one MatchRow per id. Rows of one match need not be next to each
    /// other, because the dictionary finds the match again.
    /// </summary>
    private static async Task<List<MatchRow>> ReadMatchesAsync(DbCommand command, CancellationToken cancellation)
    {
        var byId = new Dictionary<int, MatchRow>();
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
        {
            var id = ToInt(reader.GetValue(0));
            // Only the first row of a match builds the object; later rows repeat the same match
            // columns and add just their seat.
            if (!byId.TryGetValue(id, out var match))
            {
                byId[id] = match = new MatchRow
                {
                    Id = id,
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
                    Seats = new Seat[ToInt(reader.GetValue(12))],
                    CurrentPlayer = ToInt(reader.GetValue(13)),
                    GameStateHash = reader.GetString(14),
                    Results = reader.IsDBNull(15) ? null : reader.GetString(15),
                    Version = ToInt(reader.GetValue(16)),
                    CreatorDisplayName = reader.GetString(17),
                };
            }

            // NULL here is the LEFT JOIN's answer for a match without seat rows, which keeps its
            // array of default seats.
            if (!reader.IsDBNull(18))
            {
                var seat = ToInt(reader.GetValue(18));
                // Skips a stored seat outside the room, which would otherwise index past the
                // array: with room_size 2, a row for seat 3 is ignored.
                if (seat >= 1 && seat <= match.RoomSize)
                {
                    match.Seats[seat - 1] = new Seat(ToInt(reader.GetValue(19)), (MatchDetail.PlayerKind)ToInt(reader.GetValue(20)));
                }
            }
        }

        // The queries set no order on the outer rows, so the ascending order callers get is made
        // here.
        return [.. byId.Values.OrderBy(m => m.Id)];
    }
}
