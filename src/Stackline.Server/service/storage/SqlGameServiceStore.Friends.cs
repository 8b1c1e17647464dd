/*
 * Stores friend requests and the friendships that grow out of them. A request is one directed row
 * whose state 0 means pending, while a friendship is two rows, one for each direction, so lookups
 * need to search by user_id alone. Reads open their own connection, and those that return requests
 * share ReadRequestsAsync. Writes go through _writes.RunAsync and put their preconditions into the
 * SQL itself, then judge the outcome by the affected or returned rows.
 */
using System.Data.Common;
using Stackline.Server.Storage;

namespace Stackline.Server.Service.Storage;

public sealed partial class SqlGameServiceStore
{
    /// <summary>
    /// ReadRequestsAsync reads these columns by position, so their order must match its constructor
    /// call.
    /// </summary>
    private const string RequestColumns = "id, from_user, to_user, state";

    public async Task<bool> AreFriendsAsync(int userId, int otherId, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        // Checking one direction is enough, because accepting a request inserts both.
        await using var command = ServerDatabase.Command(connection, null,
            "SELECT 1 FROM svc_friendships WHERE user_id = @user AND friend_id = @other", ("user", userId), ("other", otherId));
        return await command.ExecuteScalarAsync(cancellation) is not (null or DBNull);
    }

    public async Task<IReadOnlyList<int>> ListFriendIdsAsync(int userId, int limit, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        await using var command = ServerDatabase.Command(connection, null,
            "SELECT friend_id FROM svc_friendships WHERE user_id = @user ORDER BY friend_id LIMIT @limit", ("user", userId), ("limit", limit));
        var ids = new List<int>();
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
        {
            ids.Add(ToInt(reader.GetValue(0)));
        }

        return ids;
    }

    public async Task<FriendRequestRow?> FindPendingRequestAsync(int fromUser, int toUser, CancellationToken cancellation)
    {
        // Looks in the given direction only: a pending request from toUser to fromUser is not
        // found here.
        var rows = await ReadRequestsAsync(
            $"SELECT {RequestColumns} FROM svc_friend_requests WHERE from_user = @from AND to_user = @to AND state = 0",
            cancellation, ("from", fromUser), ("to", toUser));
        return rows.Count == 0 ? null : rows[0];
    }

    public Task<(int? Id, bool OverLimit)> AddFriendRequestAsync(int fromUser, int toUser, long now, int maxPending,
        CancellationToken cancellation) =>
        _writes.RunAsync(false, async (connection, transaction, token) =>
        {
            // The count and the insert are one statement: no read-then-write gap between them.
            await using var command = ServerDatabase.Command(connection, transaction,
                "INSERT INTO svc_friend_requests (from_user, to_user, state, created_on) SELECT @from, @to, 0, @now "
                + "WHERE (SELECT COUNT(*) FROM svc_friend_requests WHERE from_user = @from AND state = 0) < @max "
                + "ON CONFLICT DO NOTHING RETURNING id",
                ("from", fromUser), ("to", toUser), ("now", now), ("max", maxPending));
            // RETURNING gives no row when the sender is at the limit or the insert hits a
            // conflict, so a missing id alone does not say which. With maxPending 20, a sender
            // with 19 pending requests gets an id and one with 20 does not.
            var id = await command.ExecuteScalarAsync(token);
            if (id is not (null or DBNull))
            {
                return ((int?)ToInt(id), false);
            }

            // Counts again to tell the two refusals apart: 20 of 20 pending gives OverLimit true,
            // 5 of 20 means a conflict and gives false. A duplicate sent while at the limit is
            // reported as OverLimit.
            await using var count = ServerDatabase.Command(connection, transaction,
                "SELECT COUNT(*) FROM svc_friend_requests WHERE from_user = @from AND state = 0", ("from", fromUser));
            return ((int?)null, ToLong((await count.ExecuteScalarAsync(token))!) >= maxPending);
        }, cancellation);

    public async Task<FriendRequestRow?> GetFriendRequestAsync(int id, CancellationToken cancellation)
    {
        var rows = await ReadRequestsAsync($"SELECT {RequestColumns} FROM svc_friend_requests WHERE id = @id", cancellation, ("id", id));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>
    /// Ids stand in for age here, so the limit cuts off the newest requests.
    /// </summary>
    public Task<IReadOnlyList<FriendRequestRow>> ListPendingRequestsAsync(int userId, int limit, CancellationToken cancellation) =>
        ReadRequestsAsync($"SELECT {RequestColumns} FROM svc_friend_requests WHERE to_user = @user AND state = 0 ORDER BY id LIMIT @limit",
            cancellation, ("user", userId), ("limit", limit));

    public Task<bool> AnswerFriendRequestAsync(FriendRequestRow request, FriendRequestState state, CancellationToken cancellation) =>
        _writes.RunAsync(true, async (connection, transaction, token) =>
        {
            // The state = 0 condition lets only one answer win: a second one changes no row and
            // returns before any friendship is written.
            if (await ExecuteAsync(connection, transaction, token,
                    "UPDATE svc_friend_requests SET state = @state WHERE id = @id AND state = 0",
                    ("state", (int)state), ("id", request.Id)) != 1)
            {
                return false;
            }

            if (state == FriendRequestState.Accepted)
            {
                // A request from 3 to 8 stores (3, 8) and (8, 3). Rows that already exist are left
                // alone, so accepting between existing friends does not fail.
                foreach (var (user, friend) in ((int, int)[])[(request.FromUser, request.ToUser), (request.ToUser, request.FromUser)])
                {
                    await ExecuteAsync(connection, transaction, token,
                        "INSERT INTO svc_friendships (user_id, friend_id) VALUES (@user, @friend) ON CONFLICT DO NOTHING",
                        ("user", user), ("friend", friend));
                }

                // If 8 had also asked 3, that request would otherwise stay pending between two
                // friends. Usually no row matches, which is fine, so the count is ignored. The
                // user ids come from the caller's request object and are not read again, so they
                // must be those of the stored row.
                await ExecuteAsync(connection, transaction, token,
                    "UPDATE svc_friend_requests SET state = 1 WHERE from_user = @from AND to_user = @to AND state = 0",
                    ("from", request.ToUser), ("to", request.FromUser));
            }

            return true;
        }, cancellation);

    /// <summary>
    /// The SQL must select RequestColumns in their declared order and take its values as
    /// parameters. No match gives an empty list, never null.
    /// </summary>
    private async Task<IReadOnlyList<FriendRequestRow>> ReadRequestsAsync(string sql, CancellationToken cancellation,
        params (string, object?)[] parameters)
    {
        await using var connection = await database.OpenAsync(cancellation);
        await using var command = ServerDatabase.Command(connection, null, sql, parameters);
        var rows = new List<FriendRequestRow>();
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
        {
            rows.Add(new FriendRequestRow(ToInt(reader.GetValue(0)), ToInt(reader.GetValue(1)), ToInt(reader.GetValue(2)),
                (FriendRequestState)ToInt(reader.GetValue(3))));
        }

        return rows;
    }
}
