using System.Buffers;
using System.Text.Json;
using Stackline.Server.Rooms.Documents;

namespace Stackline.Server.Rooms.Presence;

/// <summary>The watch socket's messages about a room's company: who of its players is connected, how many watch,
/// and the players' phrases. Only watches that asked with "presence": true receive them.</summary>
public static class PresenceMessages
{
    public static byte[] Presence(string watchId, DocumentKey key, IReadOnlyList<(string Uid, bool Connected)> players, int watching) => Write(w =>
    {
        w.WriteString("op", "presence");
        Address(w, watchId, key);
        w.WriteStartArray("players");
        foreach (var (uid, connected) in players)
        {
            w.WriteStartObject();
            w.WriteString("uid", uid);
            w.WriteBoolean("connected", connected);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteNumber("watching", watching);
    });

    public static byte[] Phrase(string watchId, DocumentKey key, string from, string phrase) => Write(w =>
    {
        w.WriteString("op", "phrase");
        Address(w, watchId, key);
        w.WriteString("from", from);
        w.WriteString("phrase", phrase);
    });

    /// <summary>A phrase not passed on. Not an "error": an error with a watch id ends that watch on the client.</summary>
    public static byte[] PhraseRefused(string? watchId, string error, string reason) => Write(w =>
    {
        w.WriteString("op", "phraseRefused");
        if (watchId is not null)
        {
            w.WriteString("watchId", watchId);
        }
        w.WriteString("error", error);
        w.WriteString("reason", reason);
    });

    private static void Address(Utf8JsonWriter w, string watchId, DocumentKey key)
    {
        w.WriteString("watchId", watchId);
        w.WriteString("collection", key.Collection);
        w.WriteString("id", key.Id);
    }

    private static byte[] Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            body(writer);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
