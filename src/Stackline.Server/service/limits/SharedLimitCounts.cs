using System.Security.Cryptography;
using System.Text;
using Npgsql;
using Stackline.Server.Storage;

namespace Stackline.Server.Service;

/// <summary>Fixed-window counts in PostgreSQL, so that instances behind one balancer count an account's (or an
/// address's) attempts together: ten logins spread over two instances are ten, not five and five. Windows are
/// numbered by the database's clock, the same for every instance; one round trip per count. Keys are kept as their
/// SHA-256 (an e-mail or an address need not sit in another table).</summary>
public sealed class SharedLimitCounts(PostgresDatabase database)
{
    private const string TakeSql = """
        WITH w AS (SELECT extract(epoch FROM clock_timestamp())::float8 AS now)
        INSERT INTO svc_limit_counts AS c (policy, key_hash, window_number, count)
        SELECT @policy, @key, floor(w.now / @window)::bigint, 1 FROM w
        ON CONFLICT (policy, key_hash) DO UPDATE SET
            count = CASE WHEN c.window_number = excluded.window_number THEN c.count + 1 ELSE 1 END,
            window_number = excluded.window_number
        RETURNING c.count, (SELECT (floor(w.now / @window) + 1) * @window - w.now FROM w)
        """;

    private const string PeekSql = """
        WITH w AS (SELECT extract(epoch FROM clock_timestamp())::float8 AS now)
        SELECT coalesce((SELECT c.count FROM svc_limit_counts c WHERE c.policy = @policy AND c.key_hash = @key
            AND c.window_number = floor(w.now / @window)::bigint), 0), (floor(w.now / @window) + 1) * @window - w.now FROM w
        """;

    /// <summary>Counts one attempt (<paramref name="take"/>) or none, and says whether it is within
    /// <paramref name="permits"/> for this window, and how long the window has left.</summary>
    public async Task<(bool Within, TimeSpan Left)> CountAsync(string policy, string key, int permits, double windowSeconds, bool take,
        CancellationToken cancellation)
    {
        await using var connection = (NpgsqlConnection)await database.OpenAsync(cancellation);
        await using var command = new NpgsqlCommand(take ? TakeSql : PeekSql, connection);
        command.Parameters.AddWithValue("policy", policy);
        command.Parameters.AddWithValue("key", Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key))));
        command.Parameters.AddWithValue("window", Math.Max(windowSeconds, 0.001));
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        await reader.ReadAsync(cancellation);
        var count = reader.GetInt32(0);
        var left = TimeSpan.FromSeconds(Math.Max(0, reader.GetDouble(1)));
        return (take ? count <= Math.Max(permits, 1) : count < Math.Max(permits, 1), left);
    }
}
