/*
 * Asks the room server to pair this player with a waiting opponent, or to take the player off the
 * list, and turns the reply into an AnyoneAnswer. Both public calls start RunAsync without
 * awaiting it, so the outcome reaches the caller only through the callback, posted to the
 * dispatcher. Read sorts a reply into paired, left, waiting or failed, and the exceptions RunAsync
 * catches become failed answers too.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stackline.Platform.Online;

/// <summary>"Play anyone" over the room server: POST /v1/anyone waits for an opponent, DELETE leaves the list.</summary>
internal sealed class AnyoneClient(RoomsSession session, IMainThreadDispatcher main, ILog log) : IPlayAnyone
{
    private const string Route = "v1/anyone";

    public void Ask(double waitSeconds, Action<AnyoneAnswer> done) =>
        _ = RunAsync(HttpMethod.Post, new JsonObject { ["waitSeconds"] = waitSeconds }, done);

    public void Leave(Action<AnyoneAnswer> done) => _ = RunAsync(HttpMethod.Delete, null, done);

    private async Task RunAsync(HttpMethod method, JsonNode? body, Action<AnyoneAnswer> done)
    {
        AnyoneAnswer answer;
        try
        {
            // No token is passed on, so Leave is a separate request and does not cancel an Ask
            // still in flight.
            answer = Read(await session.SendAsync(method, Route, body, CancellationToken.None));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ObjectDisposedException)
        {
            answer = new AnyoneAnswer(AnyoneStatus.Failed, Reason: e.Message);
        }

        if (answer.Status == AnyoneStatus.Failed)
        {
            log.Warning("Play anyone: " + answer.Reason);
        }

        main.Post(() => done(answer));
    }

    /// <summary>
    /// Paired is tested first and wins over left; an object with neither flag true, even an empty
    /// one, means still waiting.
    /// </summary>
    private static AnyoneAnswer Read(ServerReply reply)
    {
        if (!reply.Ok || reply.Body.ValueKind != JsonValueKind.Object)
        {
            return new AnyoneAnswer(AnyoneStatus.Failed, Reason: reply.Status == HttpStatusCode.NotFound
                ? "this room server has no waiting list"
                : reply.Describe());
        }

        var root = reply.Body;
        if (Flag(root, "paired"))
        {
            return new AnyoneAnswer(AnyoneStatus.Paired, Text(root, "code"), Text(root, "role") == "creator", Text(root, "opponent"));
        }

        return new AnyoneAnswer(Flag(root, "left") ? AnyoneStatus.Left : AnyoneStatus.Waiting);
    }

    /// <summary>
    /// TryGetProperty throws on anything but an object, so Read checks the body's kind before
    /// calling this.
    /// </summary>
    private static bool Flag(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    private static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : string.Empty;
}
