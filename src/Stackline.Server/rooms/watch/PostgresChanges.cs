using System.Data.Common;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Stackline.Server.Rooms.Documents;
using Stackline.Server.Storage;

namespace Stackline.Server.Rooms.Watch;

/// <summary>Instances on one PostgreSQL database tell each other of new versions with NOTIFY, on a channel named
/// after the schema (so separate schemas are separate deployments). Notices are sent after the commit, several to a
/// payload, from a connection of their own: a NOTIFY inside the writing transaction would hold PostgreSQL's notice
/// lock across that commit's disk flush and so let only one write commit at a time. A notice carries the new
/// version's fields when they fit, so the other instances need not read it back. A notice is only a poke; see
/// <see cref="PostgresChangeListener"/> for how a lost one is made up for.</summary>
public sealed class PostgresChanges : IChangeAnnouncer
{
    /// <summary>PostgreSQL takes payloads under 8000 bytes.</summary>
    public const int PayloadBytes = 7500;

    private readonly Channel<StoredDocument> _pending = Channel.CreateUnbounded<StoredDocument>(new UnboundedChannelOptions { SingleReader = true });
    private string? _channel;

    /// <summary>This process's mark on its own notices, which it skips (it has delivered those already).</summary>
    public string Instance { get; } = Guid.NewGuid().ToString("N");

    public void Committed(StoredDocument next) => _pending.Writer.TryWrite(next);

    public ChannelReader<StoredDocument> Pending => _pending.Reader;

    /// <summary>Payloads for the waiting notices, each a JSON object {"from":instance,"changes":[…]} under
    /// <see cref="PayloadBytes"/>; a change whose fields would not fit goes without them.</summary>
    public List<string> TakePayloads()
    {
        var payloads = new List<string>();
        var entries = new List<string>();
        var size = 0;
        while (_pending.Reader.TryRead(out var change))
        {
            var entry = Entry(change, withFields: true);
            if (Encoding.UTF8.GetByteCount(entry) > PayloadBytes - 100)
            {
                entry = Entry(change, withFields: false);
            }
            if (size + entry.Length + 100 > PayloadBytes && entries.Count > 0)
            {
                payloads.Add(Payload(entries));
                entries.Clear();
                size = 0;
            }
            entries.Add(entry);
            size += Encoding.UTF8.GetByteCount(entry) + 1;
        }
        if (entries.Count > 0)
        {
            payloads.Add(Payload(entries));
        }
        return payloads;
    }

    /// <summary>The changes a notice from another instance names, with their snapshot where it came along (none for
    /// this instance's own notices, or for a payload that is not ours).</summary>
    public List<(DocumentKey Key, long Version, StoredDocument? Snapshot)> Read(string payload) => Read(payload, out _);

    /// <param name="sentAt">When the other instance sent it, where the notice says so.</param>
    public List<(DocumentKey Key, long Version, StoredDocument? Snapshot)> Read(string payload, out DateTimeOffset? sentAt)
    {
        var changes = new List<(DocumentKey, long, StoredDocument?)>();
        sentAt = null;
        try
        {
            using var document = JsonDocument.Parse(payload);
            var root = document.RootElement;
            if (root.GetProperty("from").GetString() == Instance)
            {
                return changes;
            }
            if (root.TryGetProperty("at", out var at) && at.TryGetInt64(out var milliseconds))
            {
                sentAt = DateTimeOffset.FromUnixTimeMilliseconds(milliseconds);
            }
            foreach (var change in root.GetProperty("changes").EnumerateArray())
            {
                var key = new DocumentKey(change.GetProperty("collection").GetString()!, change.GetProperty("id").GetString()!);
                var version = change.GetProperty("version").GetInt64();
                StoredDocument? snapshot = change.TryGetProperty("fields", out var fields)
                    ? new StoredDocument(key, version, change.GetProperty("exists").GetBoolean(), DocumentFields.FromJson(fields.GetRawText()))
                    : null;
                changes.Add((key, version, snapshot));
            }
        }
        catch (Exception error) when (error is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // Not a notice of ours; the sweep covers anything it might have meant.
        }
        return changes;
    }

    public async Task<string> ChannelAsync(DbConnection connection, CancellationToken cancellation)
    {
        if (_channel is not null)
        {
            return _channel;
        }
        await using var command = ServerDatabase.Command(connection, null, "SELECT current_schema()");
        var schema = (string?)await command.ExecuteScalarAsync(cancellation) ?? "public";
        var channel = "stackline_rooms_" + new string(schema.Where(c => char.IsAsciiLetterOrDigit(c) || c == '_').ToArray());
        _channel = channel.Length > 63 ? channel[..63] : channel;
        return _channel;
    }

    private static string Entry(StoredDocument change, bool withFields) =>
        $"{{\"collection\":{JsonSerializer.Serialize(change.Key.Collection)},\"id\":{JsonSerializer.Serialize(change.Key.Id)}," +
        $"\"version\":{change.Version},\"exists\":{(change.Exists ? "true" : "false")}" +
        (withFields ? $",\"fields\":{change.Fields.ToJson()}}}" : "}");

    // "at": when it was sent (Unix milliseconds), for the receiver's measure of the notice lag.
    private string Payload(List<string> entries) =>
        $"{{\"from\":\"{Instance}\",\"at\":{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()},\"changes\":[{string.Join(',', entries)}]}}";
}
