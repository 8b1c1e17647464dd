/*
 * Builds each server message as a complete JSON object in a byte array, ready for a connection's
 * queue. The builders hand Write a callback for their properties, and Write adds the braces and
 * copies out the bytes.
 */
using System.Buffers;
using System.Text.Json;
using Stackline.Server.Rooms.Documents;

namespace Stackline.Server.Rooms.Watch;

/// <summary>The server's WebSocket messages, as UTF-8 JSON.</summary>
public static class WatchMessages
{
    public static byte[] Snapshot(string watchId, StoredDocument document, bool fresh) => Write(w =>
    {
        w.WriteString("op", "snapshot");
        w.WriteString("watchId", watchId);
        w.WriteString("collection", document.Key.Collection);
        w.WriteString("id", document.Key.Id);
        w.WriteNumber("version", document.Version);
        w.WriteBoolean("exists", document.Exists);
        w.WritePropertyName("fields");
        // The text goes in unchecked, so ToJson must return one valid JSON value or the whole
        // message becomes unreadable.
        w.WriteRawValue(document.Fields.ToJson(), skipInputValidation: true);
        w.WriteBoolean("fresh", fresh);
    });

    public static byte[] Error(string? watchId, string error, string reason) => Write(w =>
    {
        w.WriteString("op", "error");
        if (watchId is not null)
        {
            w.WriteString("watchId", watchId);
        }
        w.WriteString("error", error);
        w.WriteString("reason", reason);
    });

    /// <summary>
    /// One array shared by all connections, so its bytes must not be changed.
    /// </summary>
    public static readonly byte[] Pong = Write(w => w.WriteString("op", "pong"));

    public static byte[] Authenticated(string uid, DateTimeOffset expiresAt) => Write(w =>
    {
        w.WriteString("op", "authenticated");
        w.WriteString("uid", uid);
        // The quoted Z is literal text, hence the conversion to UTC first; fractions are cut, so
        // 12:00:05.9 becomes 12:00:05Z.
        w.WriteString("expiresAt", expiresAt.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture));
    });

    private static byte[] Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            body(writer);
            writer.WriteEndObject();
        }
        // Read only after the writer's disposal, which flushes its last bytes into the buffer.
        return buffer.WrittenSpan.ToArray();
    }
}
