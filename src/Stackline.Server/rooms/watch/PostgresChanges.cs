using System.Data.Common;
using System.Globalization;
using Stackline.Server.Rooms.Documents;
using Stackline.Server.Storage;

namespace Stackline.Server.Rooms.Watch;

/// <summary>Instances on one PostgreSQL database tell each other of new versions with NOTIFY, on a channel named
/// after the schema (so separate schemas are separate deployments). A notice is only a poke: see
/// <see cref="PostgresChangeListener"/> for how a lost one is made up for.</summary>
public sealed class PostgresChanges : IChangeAnnouncer
{
    private string? _channel;

    /// <summary>This process's mark on its own notices, which it skips (it has delivered those already).</summary>
    public string Instance { get; } = Guid.NewGuid().ToString("N");

    public async Task AnnounceAsync(DbConnection connection, DbTransaction transaction, StoredDocument next, CancellationToken cancellation)
    {
        var channel = await ChannelAsync(connection, transaction, cancellation);
        // Sent at commit, and only if the transaction commits.
        await using var notify = ServerDatabase.Command(connection, transaction, "SELECT pg_notify(@channel, @payload)",
            ("channel", channel),
            ("payload", $"{Instance} {next.Key.Collection} {next.Key.Id} {next.Version.ToString(CultureInfo.InvariantCulture)}"));
        await notify.ExecuteNonQueryAsync(cancellation);
    }

    /// <summary>The key and version a notice from another instance names, or null (own notice, or not ours).</summary>
    public (DocumentKey Key, long Version)? Read(string payload)
    {
        var parts = payload.Split(' ');
        return parts.Length == 4 && parts[0] != Instance
            && long.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var version)
            ? (new DocumentKey(parts[1], parts[2]), version)
            : null;
    }

    public async Task<string> ChannelAsync(DbConnection connection, DbTransaction? transaction, CancellationToken cancellation)
    {
        if (_channel is not null)
        {
            return _channel;
        }
        await using var command = ServerDatabase.Command(connection, transaction, "SELECT current_schema()");
        var schema = (string?)await command.ExecuteScalarAsync(cancellation) ?? "public";
        var channel = "stackline_rooms_" + new string(schema.Where(c => char.IsAsciiLetterOrDigit(c) || c == '_').ToArray());
        _channel = channel.Length > 63 ? channel[..63] : channel;
        return _channel;
    }
}
