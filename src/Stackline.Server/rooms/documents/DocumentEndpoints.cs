/*
 * Serves reads, writes and deletes of single room documents over HTTP. Each handler checks the
 * address with DocumentKey.Check before touching the store. Writes and deletes hand
 * DocumentStore.WriteAsync a function that decides on the current document while the store holds
 * it, and Answer turns the resulting decision into a reply. The access and precondition rules
 * themselves are in RoomRules; the handlers add parsing, quotas and status codes.
 */
using System.Text.Json;
using Stackline.Server.Hosting;
using Stackline.Server.Rooms.Auth;

namespace Stackline.Server.Rooms.Documents;

/// <summary>GET (read once), POST (merge or whole-document write, with an optional precondition) and DELETE of
/// /v1/docs/{collection}/{id}.</summary>
public static class DocumentEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        // Set on the group, so all three verbs require a signed-in caller and share one rate limit
        // policy; the handlers rely on this when they take the caller's Uid as present.
        var docs = app.MapGroup("/v1/docs/{collection}/{id}")
            .RequireAuthorization(RoomsModule.AuthorizationPolicy)
            .RequireRateLimiting(RoomsModule.RateLimitPolicy)
            .WithMetadata(ErrorReply.Form);
        docs.MapGet("", ReadAsync);
        docs.MapPost("", WriteAsync).ReadsBoundedBody(RoomLimits.RequestBodyBytes);
        docs.MapDelete("", DeleteAsync);
    }

    private static async Task<IResult> ReadAsync(string collection, string id, DocumentStore store, HttpContext context)
    {
        if (DocumentKey.Check(collection, id) is { } bad)
        {
            return Refusal(bad.Error, bad.Reason);
        }
        var document = await store.ReadAsync(new DocumentKey(collection, id), context.RequestAborted);
        // A document that does not exist is still a 200, with "exists" false, rather than a 404.
        return Results.Text(ReadReply(document), "application/json");
    }

    private static async Task<IResult> WriteAsync(string collection, string id, DocumentStore store, RoomQuotas quotas,
        HttpContext context, ILoggerFactory logs)
    {
        if (DocumentKey.Check(collection, id) is { } bad)
        {
            return Refusal(bad.Error, bad.Reason);
        }
        // Parsed before the store is called, so a malformed body never occupies the database's
        // writer.
        var parsed = WriteRequest.Parse(BoundedBody.Of(context));
        if (parsed is WriteRequest.Refused refused)
        {
            return ErrorReply.Result(refused.Status, refused.Error, refused.Reason);
        }
        var request = ((WriteRequest.Accepted)parsed).Request;
        var caller = context.User.Uid()!;
        var key = new DocumentKey(collection, id);
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        // Set inside the decision function and read again after the commit, because only there is
        // it known whether the document existed.
        var creates = false;
        var (decision, document) = await store.WriteAsync(key, current =>
        {
            var decided = RoomRules.DecideWrite(caller, current, request);
            creates = !current.Exists;
            // The quota is checked only for a decision that would store fields. When it is
            // exceeded, its refusal replaces the decision, so nothing is written and Answer
            // reports it like any other refusal.
            return decided is WriteDecision.Store { Fields: { } fields }
                && quotas.Check(caller, address, creates, fields.JsonByteCount) is { } over
                ? over
                : decided;
        }, context.RequestAborted);
        // Counted only once WriteAsync has returned, that is after the commit: a refused,
        // unchanged or failed write uses up no quota.
        if (decision is WriteDecision.Store { Fields: { } stored })
        {
            quotas.Count(caller, address, creates, stored.JsonByteCount);
        }
        return Answer(decision, document, logs, caller, "Write to");
    }

    private static async Task<IResult> DeleteAsync(string collection, string id, DocumentStore store,
        HttpContext context, ILoggerFactory logs)
    {
        if (DocumentKey.Check(collection, id) is { } bad)
        {
            return Refusal(bad.Error, bad.Reason);
        }
        var caller = context.User.Uid()!;
        // The decision runs on the version being deleted, under the same lock as a write, so no
        // other write can slip in between check and delete.
        var (decision, document) = await store.WriteAsync(new DocumentKey(collection, id),
            current => RoomRules.DecideDelete(caller, current), context.RequestAborted);
        return Answer(decision, document, logs, caller, "Delete of");
    }

    private static IResult Answer(WriteDecision decision, StoredDocument document, ILoggerFactory logs,
        string caller, string what)
    {
        // Only a refusal is an error. Stored and unchanged decisions both fall through to the
        // version: a write that raises version 3 answers 4, one that changes nothing answers 3.
        switch (decision)
        {
            case WriteDecision.Refuse refuse:
                logs.CreateLogger(typeof(DocumentEndpoints)).LogInformation("{What} {Key} by {Uid} refused: {Reason}",
                    what, document.Key, caller, refuse.Reason);
                return ErrorReply.Result(refuse.Status, refuse.Error, refuse.Reason);
        }
        return Results.Text($"{{\"version\":{document.Version}}}", "application/json");
    }

    private static IResult Refusal(string error, string reason) =>
        ErrorReply.Result(error == "not_found" ? StatusCodes.Status404NotFound : StatusCodes.Status400BadRequest, error, reason);

    /// <summary>
    /// The fields are inserted as they are, since ToJson already yields a JSON object; quoting them
    /// again would turn the object into a text.
    /// </summary>
    public static string ReadReply(StoredDocument document) =>
        $"{{\"exists\":{(document.Exists ? "true" : "false")},\"version\":{document.Version},\"fields\":{document.Fields.ToJson()}}}";
}
