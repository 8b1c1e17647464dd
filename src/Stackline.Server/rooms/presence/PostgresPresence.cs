using System.Text.Json;
using System.Threading.Channels;
using Stackline.Server.Rooms.Documents;

namespace Stackline.Server.Rooms.Presence;

/// <summary>
/// Presence and phrases between instances on one PostgreSQL database, as NOTIFY payloads on a channel of their own
/// (named after the schema, as the change notices are): {"from":instance, …} with one of "room" (the users this
/// instance counts as watching a room, the whole set each time), "phrase", "beat" (every second: this instance is
/// alive), "hello" (just started listening: tell me your rooms) and "bye" (stopping). Only queued here; the
/// service sends and listens.
/// </summary>
public sealed class PostgresPresence : IPresenceRelay
{
    private readonly Channel<string> _pending = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });

    public string Instance { get; } = Guid.NewGuid().ToString("N");

    public ChannelReader<string> Pending => _pending.Reader;

    public void Present(DocumentKey key, IReadOnlyCollection<string> uids) =>
        Queue(w =>
        {
            w.WriteStartObject("room");
            w.WriteString("collection", key.Collection);
            w.WriteString("id", key.Id);
            w.WriteStartArray("uids");
            foreach (var uid in uids)
            {
                w.WriteStringValue(uid);
            }
            w.WriteEndArray();
            w.WriteEndObject();
        });

    public void Phrase(DocumentKey key, string uid, string phrase) =>
        Queue(w =>
        {
            w.WriteStartObject("phrase");
            w.WriteString("collection", key.Collection);
            w.WriteString("id", key.Id);
            w.WriteString("uid", uid);
            w.WriteString("phrase", phrase);
            w.WriteEndObject();
        });

    public void Beat() => Queue(w => w.WriteBoolean("beat", true));

    public void Hello() => Queue(w => w.WriteBoolean("hello", true));

    public void Bye() => Queue(w => w.WriteBoolean("bye", true));

    private void Queue(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("from", Instance);
            body(writer);
            writer.WriteEndObject();
        }
        _pending.Writer.TryWrite(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }

    /// <summary>Hands a payload from another instance to the board; this instance's own and unreadable ones are skipped.</summary>
    public void Receive(string payload, PresenceBoard board, Func<string, bool> known)
    {
        try
        {
            using var document = JsonDocument.Parse(payload);
            var root = document.RootElement;
            var from = root.GetProperty("from").GetString()!;
            if (from == Instance)
            {
                return;
            }
            if (root.TryGetProperty("room", out var room))
            {
                var key = Key(room);
                if (key is { } k)
                {
                    board.Remote(from, k, room.GetProperty("uids").EnumerateArray().Select(u => u.GetString()!).ToList());
                }
            }
            else if (root.TryGetProperty("phrase", out var phrase))
            {
                if (Key(phrase) is { } k && phrase.GetProperty("phrase").GetString() is { } said && Phrases.Known.Contains(said))
                {
                    board.RemotePhrase(k, phrase.GetProperty("uid").GetString()!, said);
                }
            }
            else if (root.TryGetProperty("hello", out _))
            {
                board.Beat(from);
                foreach (var (key, uids) in board.LocalRooms())
                {
                    Present(key, uids);
                }
            }
            else if (root.TryGetProperty("bye", out _))
            {
                board.Forget((instance, _) => instance == from);
            }
            else if (!known(from))
            {
                // A beat from an instance not heard of yet (started before this one listened): ask for its rooms.
                board.Beat(from);
                Hello();
            }
            else
            {
                board.Beat(from);
            }
        }
        catch (Exception error) when (error is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // Not a payload of ours.
        }
    }

    private static DocumentKey? Key(JsonElement element)
    {
        var collection = element.GetProperty("collection").GetString() ?? string.Empty;
        var id = element.GetProperty("id").GetString() ?? string.Empty;
        return DocumentKey.Check(collection, id) is null ? new DocumentKey(collection, id) : null;
    }
}
