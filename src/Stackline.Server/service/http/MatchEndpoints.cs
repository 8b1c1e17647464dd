/*
 * Binds the match routes to MatchService and keeps their shared checks in three adapters: WithId
 * parses a route id, WithBody reads a request body, and WithIdAndBody does both. Each adapter sits
 * inside Authorized, so the order is caller, id, body, service call, and a refusal at one stage
 * spares the later ones. Service answers go out through ServiceReplies.Record, except for the
 * player names, whose route builds its reply itself.
 */
using Microsoft.Extensions.Options;
using Models.Match;
using Stackline.Server.Service.Matches;
using Stackline.Server.Service.Storage;
using Stackline.Service;

namespace Stackline.Server.Service.Http;

public static class MatchEndpoints
{
    public static void Map(IEndpointRouteBuilder api)
    {
        // The lambda awaits instead of returning the service's task because Task<T> is not
        // covariant: a task of a derived record would not convert to Task<BaseModel>.
        api.MapPost("/match/create/", WithBody<MatchCreationRequest>(async (context, caller, request, matches) =>
            await matches.CreateAsync(request, caller, context.RequestAborted)));
        api.MapPost("/match/create-with-friends/", WithBody<MatchWithFriendsRequest>(async (context, caller, request, matches) =>
            await matches.CreateWithFriendsAsync(request, caller, context.RequestAborted)));
        api.MapPost("/match/join/", WithBody<MatchJoinRequest>(async (context, caller, request, matches) =>
            await matches.JoinAsync(request, caller, context.RequestAborted)));

        // No await is needed here, since WithId infers TAnswer from the task that the service
        // returns.
        api.MapGet("/match/list-available/{gameId}/", WithId("gameId", (context, caller, gameId, matches) =>
            matches.ListAvailableAsync(gameId, caller, context.RequestAborted)));
        api.MapGet("/match/list-joined/{gameId}/", WithId("gameId", (context, caller, gameId, matches) =>
            matches.ListJoinedAsync(gameId, caller, context.RequestAborted)));

        // The id has no route constraint, so text that is not a number still reaches WithId and
        // gets the BadId answer instead of going unmatched.
        api.MapGet("/match/{id}/", WithId("id", (context, caller, id, matches) =>
            matches.GetAsync(id, caller, context.RequestAborted)));
        api.MapPost("/match/{id}/send-action/", WithIdAndBody<SendActionRequest>(async (context, caller, id, request, matches) =>
            await matches.SendActionAsync(id, request, caller, context.RequestAborted)));
        // Finishing by GET passes null for the results; the POST route of the same path passes the
        // ones in its body.
        api.MapGet("/match/{id}/finish/", WithId("id", (context, caller, id, matches) =>
            matches.FinishAsync(id, null, caller, context.RequestAborted)));
        api.MapPost("/match/{id}/finish/", WithIdAndBody<MatchResults>(async (context, caller, id, results, matches) =>
            await matches.FinishAsync(id, results, caller, context.RequestAborted)));
        api.MapGet("/match/{id}/remove/", WithId("id", (context, caller, id, matches) =>
            matches.RemoveAsync(id, caller, context.RequestAborted)));

        api.MapGet("/match/{id}/get-player-names/", Authorized.Run(async (context, caller) =>
        {
            if (!ServiceRequest.TryId(RouteText(context, "id"), out var id))
            {
                return ServiceRequest.BadId("the match id");
            }

            // Null names mean a refusal, and the status then says why: a missing match becomes
            // 404, any other reason 403.
            var (names, status) = await Matches(context).PlayerNamesAsync(id, caller, context.RequestAborted);
            // The answer is read as a dictionary, which a status record would pass for (an empty one): refusals
            // therefore carry an error code here.
            return names is not null
                ? Results.Text(MatchService.NamesJson(names), "application/json", System.Text.Encoding.UTF8)
                : ServiceReplies.Error(status == ServiceStatus.MATCH_DOES_NOT_EXIST ? StatusCodes.Status404NotFound
                    : StatusCodes.Status403Forbidden, status);
        }));
    }

    /// <summary>
    /// The service is fetched inside the request because the adapters are built while routes are
    /// mapped, when there is no HttpContext yet.
    /// </summary>
    private static MatchService Matches(HttpContext context) => context.RequestServices.GetRequiredService<MatchService>();

    private static string RouteText(HttpContext context, string name) => context.Request.RouteValues[name] as string ?? "";

    /// <summary>
    /// The name is both the route key to read and the choice of error text: "id" is reported as a
    /// match id, anything else as a game id. A route with another kind of id needs its own case
    /// here.
    /// </summary>
    private static Func<HttpContext, IGameServiceStore, Task<IResult>> WithId<TAnswer>(string name,
        Func<HttpContext, UserRow, int, MatchService, Task<TAnswer>> handler)
        where TAnswer : notnull =>
        Authorized.Run(async (context, caller) =>
            ServiceRequest.TryId(RouteText(context, name), out var id)
                ? ServiceReplies.Record(await handler(context, caller, id, Matches(context)))
                : ServiceRequest.BadId(name == "id" ? "the match id" : "the game id"));

    /// <summary>
    /// Handlers answer as BaseModel, so one handler may return different record types, for instance
    /// a result or a refusal.
    /// </summary>
    private static Func<HttpContext, IGameServiceStore, Task<IResult>> WithBody<TBody>(
        Func<HttpContext, UserRow, TBody, MatchService, Task<Models.BaseModel>> handler)
        where TBody : class, new() =>
        Authorized.Run(async (context, caller) =>
        {
            // Runs after Authorized has found the caller, so a request without a valid token is
            // refused before its body is read here.
            var (body, error) = await ServiceRequest.BodyAsync<TBody>(context, MaxBody(context));
            return body is null ? error! : ServiceReplies.Record(await handler(context, caller, body, Matches(context)));
        });

    private static Func<HttpContext, IGameServiceStore, Task<IResult>> WithIdAndBody<TBody>(
        Func<HttpContext, UserRow, int, TBody, MatchService, Task<Models.Status>> handler)
        where TBody : class, new() =>
        Authorized.Run(async (context, caller) =>
        {
            // The id is parsed before the body, so a bad one costs no body read.
            if (!ServiceRequest.TryId(RouteText(context, "id"), out var id))
            {
                return ServiceRequest.BadId("the match id");
            }

            var (body, error) = await ServiceRequest.BodyAsync<TBody>(context, MaxBody(context));
            return body is null ? error! : ServiceReplies.Record(await handler(context, caller, id, body, Matches(context)));
        });

    private static int MaxBody(HttpContext context) =>
        context.RequestServices.GetRequiredService<IOptions<GameServiceOptions>>().Value.MaxBodyBytes;
}
