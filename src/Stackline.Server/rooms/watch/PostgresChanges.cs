using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Threading.Channels;
using Stackline.Server.Rooms.Documents;
using Stackline.Server.Storage;

namespace Stackline.Server.Rooms.Watch;

/// <summary>Instances on one PostgreSQL database tell each other of new versions with NOTIFY, on a channel named
/// after the schema (so separate schemas are separate deployments). Notices are sent after the commit, several to a
/// payload, from a connection of their own: a NOTIFY inside the writing transaction would hold PostgreSQL's notice
/// lock across that commit's disk flush and so let only one write commit at a time. A notice is only a poke; see
/// <see cref="PostgresChangeListener"/> for how a lost one is made up for.</summary>
public sealed class PostgresChanges : IChangeAnnouncer
{
    public const int PayloadBytes = 7000;

    private readonly Channel<(DocumentKey Key, long Version)> _pending =
        Channel.CreateUnbounded<(DocumentKey, long)>(new UnboundedChannelOptions { SingleReader = true });
    private string? _channel;

    /// <summary>This process's mark on its own notices, which it skips (it has delivered those already).</summary>
    public string Instance { get; } = Guid.NewGuid().ToString("N");

    public void Committed(StoredDocument next) => _pending.Writer.TryWrite((next.Key, next.Version));

    public ChannelReader<(DocumentKey Key, long Version)> Pending => _pending.Reader;

    /// <summary>Payloads for the waiting notices: "{instance};{collection} {id} {version};…", each under the size
    /// PostgreSQL takes.</summary>
    public List<string> TakePayloads()
    {
        var payloads = new List<string>();
        var text = new StringBuilder(Instance);
        while (_pending.Reader.TryRead(out var change))
        {
            var entry = string.Create(CultureInfo.InvariantCulture, $";{change.Key.Collection} {change.Key.Id} {change.Version}");
            if (text.Length + entry.Length > PayloadBytes)
            {
                payloads.Add(text.ToString());
                text.Clear().Append(Instance);
            }
            text.Append(entry);
        }
        if (text.Length > Instance.Length)
        {
            payloads.Add(text.ToString());
        }
        return payloads;
    }

    /// <summary>The changes a notice from another instance names (none for this instance's own).</summary>
    public IEnumerable<(DocumentKey Key, long Version)> Read(string payload)
    {
        var entries = payload.Split(';');
        if (entries[0] == Instance)
        {
            yield break;
        }
        foreach (var entry in entries.Skip(1))
        {
            var parts = entry.Split(' ');
            if (parts.Length == 3 && long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var version))
            {
                yield return (new DocumentKey(parts[0], parts[1]), version);
            }
        }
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
}
