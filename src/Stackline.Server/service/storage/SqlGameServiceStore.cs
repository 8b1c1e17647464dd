using System.Data.Common;
using System.Globalization;
using Stackline.Server.Storage;

namespace Stackline.Server.Service.Storage;

/// <summary>The service's store on the server's database, SQLite or PostgreSQL: the statements are written in the
/// part of SQL both understand, and every value travels as a parameter.</summary>
public sealed partial class SqlGameServiceStore(ServerDatabase database) : IGameServiceStore
{
    private const string UserColumns = "id, email, display_name, password_hash, external_id";

    public async Task<int?> CreateUserAsync(NewUser user, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        await using var command = ServerDatabase.Command(connection, null,
            "INSERT INTO svc_users (email_key, email, display_name, password_hash, external_id, created_on) "
            + "VALUES (@key, @email, @name, @hash, @external, @now) ON CONFLICT DO NOTHING RETURNING id",
            ("key", user.EmailKey), ("email", user.Email), ("name", user.DisplayName), ("hash", user.PasswordHash),
            ("external", user.ExternalId), ("now", user.CreatedOn));
        var id = await command.ExecuteScalarAsync(cancellation);
        return id is null or DBNull ? null : ToInt(id);
    }

    public Task<UserRow?> FindUserByEmailAsync(string emailKey, CancellationToken cancellation) =>
        FindOneUserAsync($"SELECT {UserColumns} FROM svc_users WHERE email_key = @key", ("key", emailKey), cancellation);

    public Task<UserRow?> FindUserByTokenAsync(string tokenHash, CancellationToken cancellation) =>
        FindOneUserAsync(
            "SELECT u.id, u.email, u.display_name, u.password_hash, u.external_id FROM svc_tokens t "
            + "JOIN svc_users u ON u.id = t.user_id WHERE t.token_hash = @hash", ("hash", tokenHash), cancellation);

    public async Task<IReadOnlyList<UserRow>> FindUsersAsync(IReadOnlyCollection<int> ids, CancellationToken cancellation)
    {
        if (ids.Count == 0)
        {
            return [];
        }

        await using var connection = await database.OpenAsync(cancellation);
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

    public async Task AddTokenAsync(string tokenHash, int userId, long now, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        await using var command = ServerDatabase.Command(connection, null,
            "INSERT INTO svc_tokens (token_hash, user_id, created_on) VALUES (@hash, @user, @now)",
            ("hash", tokenHash), ("user", userId), ("now", now));
        await command.ExecuteNonQueryAsync(cancellation);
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

    private static int ToInt(object value) => Convert.ToInt32(value, CultureInfo.InvariantCulture);

    private static long ToLong(object value) => Convert.ToInt64(value, CultureInfo.InvariantCulture);
}
