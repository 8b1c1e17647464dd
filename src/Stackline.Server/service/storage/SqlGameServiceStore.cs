/*
 * Registers users and access tokens, looks users up, and holds the helpers that the friend and
 * match code of this class also uses. Each read opens and disposes its own connection, while
 * writes are handed to _writes, whose first argument asks for a transaction when several
 * statements belong together. Token lookups go through an in-memory cache first and reach the
 * database only on a miss. The store must be disposed to shut the write runner down.
 */
using System.Data.Common;
using System.Globalization;
using Stackline.Server.Storage;

namespace Stackline.Server.Service.Storage;

/// <summary>The service's store on the server's database, SQLite or PostgreSQL: the statements are written in the
/// part of SQL both understand, and every value travels as a parameter.</summary>
public sealed partial class SqlGameServiceStore(ServerDatabase database) : IGameServiceStore, IAsyncDisposable
{
    private readonly IWriteRunner _writes = IWriteRunner.For(database);

    /// <summary>
    /// ReadUsersAsync reads by position, so the order matters; the token query in
    /// FindUserByTokenAsync spells out the same five columns in the same order.
    /// </summary>
    private const string UserColumns = "id, email, display_name, password_hash, external_id";
    private const int CachedTokens = 100_000;

    // Every request looks its caller up by token. Tokens and accounts are never changed or revoked once written, so
    // a token found once stays right on every instance and is kept here (dropped wholesale when the cache is full).
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, UserRow> _callers = new(StringComparer.Ordinal);

    public Task<int?> CreateUserAsync(NewUser user, CancellationToken cancellation) =>
        _writes.RunAsync(false, async (connection, transaction, token) =>
        {
            await using var command = ServerDatabase.Command(connection, transaction,
                "INSERT INTO svc_users (email_key, email, display_name, password_hash, external_id, created_on) "
                + "VALUES (@key, @email, @name, @hash, @external, @now) ON CONFLICT DO NOTHING RETURNING id",
                ("key", user.EmailKey), ("email", user.Email), ("name", user.DisplayName), ("hash", user.PasswordHash),
                ("external", user.ExternalId), ("now", user.CreatedOn));
            // A conflict inserts nothing and returns no row, so null means the user was not
            // created. No separate check comes first, so two simultaneous sign-ups cannot both
            // pass it.
            var id = await command.ExecuteScalarAsync(token);
            return id is null or DBNull ? (int?)null : ToInt(id);
        }, cancellation);

    public Task<UserRow?> FindUserByEmailAsync(string emailKey, CancellationToken cancellation) =>
        FindOneUserAsync($"SELECT {UserColumns} FROM svc_users WHERE email_key = @key", ("key", emailKey), cancellation);

    public async Task<UserRow?> FindUserByTokenAsync(string tokenHash, CancellationToken cancellation)
    {
        if (_callers.TryGetValue(tokenHash, out var known))
        {
            return known;
        }

        var user = await FindOneUserAsync(
            "SELECT u.id, u.email, u.display_name, u.password_hash, u.external_id FROM svc_tokens t "
            + "JOIN svc_users u ON u.id = t.user_id WHERE t.token_hash = @hash", ("hash", tokenHash), cancellation);
        // Only hits are kept. An unknown token is looked up again each time, so one that is added
        // later works at once.
        if (user is not null)
        {
            if (_callers.Count >= CachedTokens)
            {
                // Clearing costs only speed, as each token is read from the table again when it is
                // next used.
                _callers.Clear();
            }

            _callers[tokenHash] = user;
        }

        return user;
    }

    public async Task<IReadOnlyList<UserRow>> FindUsersAsync(IReadOnlyCollection<int> ids, CancellationToken cancellation)
    {
        // An empty list would produce "IN ()", which PostgreSQL rejects, so the answer is given
        // without a query.
        if (ids.Count == 0)
        {
            return [];
        }

        await using var connection = await database.OpenAsync(cancellation);
        // Ids that match no user are simply absent, and a repeated id yields one row, so the
        // result may be shorter than the input and is ordered by id.
        var (list, parameters) = InList("u", ids);
        await using var command = ServerDatabase.Command(connection, null,
            $"SELECT {UserColumns} FROM svc_users WHERE id IN ({list}) ORDER BY id", parameters);
        return await ReadUsersAsync(command, cancellation);
    }

    public async Task<IReadOnlyList<UserRow>> FindUsersByDisplayNameAsync(string displayName, int limit, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        await using var command = ServerDatabase.Command(connection, null,
            $"SELECT {UserColumns} FROM svc_users WHERE display_name = @name ORDER BY id LIMIT @limit",
            ("name", displayName), ("limit", limit));
        return await ReadUsersAsync(command, cancellation);
    }

    public Task AddTokenAsync(string tokenHash, int userId, long now, CancellationToken cancellation) =>
        _writes.RunAsync(false, async (connection, transaction, token) =>
        {
            await using var command = ServerDatabase.Command(connection, transaction,
                "INSERT INTO svc_tokens (token_hash, user_id, created_on) VALUES (@hash, @user, @now)",
                ("hash", tokenHash), ("user", userId), ("now", now));
            return await command.ExecuteNonQueryAsync(token);
        }, cancellation);

    public ValueTask DisposeAsync() => _writes.DisposeAsync();

    /// <summary>
    /// Returns the number of rows affected, which callers compare with 1 to learn whether a
    /// conditional write took effect.
    /// </summary>
    private static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, CancellationToken cancellation,
        string sql, params (string, object?)[] parameters)
    {
        await using var command = ServerDatabase.Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync(cancellation);
    }

    private async Task<UserRow?> FindOneUserAsync(string sql, (string, object?) parameter, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        await using var command = ServerDatabase.Command(connection, null, sql, parameter);
        var users = await ReadUsersAsync(command, cancellation);
        return users.Count == 0 ? null : users[0];
    }

    private static async Task<List<UserRow>> ReadUsersAsync(DbCommand command, CancellationToken cancellation)
    {
        var users = new List<UserRow>();
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
        {
            users.Add(new UserRow(ToInt(reader.GetValue(0)), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                reader.GetString(4)));
        }

        return users;
    }

    private static (string List, (string, object?)[] Parameters) InList(string prefix, IEnumerable<int> values)
    {
        var parameters = values.Select((v, i) => (prefix + i.ToString(CultureInfo.InvariantCulture), (object?)v)).ToArray();
        return (string.Join(", ", parameters.Select(p => "@" + p.Item1)), parameters);
    }

    /// <summary>
    /// SQLite hands integers back as long and PostgreSQL by column type, so values are converted,
    /// not cast; one that does not fit an int throws OverflowException.
    /// </summary>
    private static int ToInt(object value) => Convert.ToInt32(value, CultureInfo.InvariantCulture);

    private static long ToLong(object value) => Convert.ToInt64(value, CultureInfo.InvariantCulture);
}
