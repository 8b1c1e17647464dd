using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Stackline.Server.Storage;

namespace Stackline.Server.Rooms.Auth;

/// <summary>Anonymous users: a random identifier and a random refresh credential, of which the database keeps only
/// a SHA-256 hash (it is random and 256 bits long, so the hash cannot be reversed or guessed).</summary>
public sealed class AnonymousAccounts(ServerDatabase database, TimeProvider clock)
{
    public async Task<(string Uid, string Refresh)> CreateAsync(CancellationToken cancellation)
    {
        var uid = WebEncoders.Base64UrlEncode(RandomNumberGenerator.GetBytes(18));
        var refresh = WebEncoders.Base64UrlEncode(RandomNumberGenerator.GetBytes(32));
        await using var connection = await database.OpenAsync(cancellation);
        await using var insert = ServerDatabase.Command(connection, null,
            "INSERT INTO room_users (uid, refresh_hash, created_at) VALUES (@uid, @hash, @created)",
            ("uid", uid), ("hash", Hash(refresh)),
            ("created", database.Kind == DatabaseKind.Postgres ? clock.GetUtcNow() : clock.GetUtcNow().ToString("O")));
        await insert.ExecuteNonQueryAsync(cancellation);
        return (uid, refresh);
    }

    /// <summary>The identifier the refresh credential belongs to, or null.</summary>
    public async Task<string?> FindAsync(string refresh, CancellationToken cancellation)
    {
        if (refresh.Length is 0 or > 128)
        {
            return null;
        }
        await using var connection = await database.OpenAsync(cancellation);
        await using var read = ServerDatabase.Command(connection, null,
            "SELECT uid FROM room_users WHERE refresh_hash = @hash", ("hash", Hash(refresh)));
        return await read.ExecuteScalarAsync(cancellation) as string;
    }

    private static string Hash(string refresh) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(refresh)));
}
