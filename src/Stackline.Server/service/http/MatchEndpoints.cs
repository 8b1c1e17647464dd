/*
 * Maps the match routes onto MatchService, passing the signed-in caller to each call. Routes with
 * a body go through WithBody, which parses the record and either runs the handler or returns the
 * parse error; the others call the service directly. Ids arrive as NumericId, which binds from any
 * text, so the group needs NumericId.Check to refuse a bad one before the handler runs. Most
 * outcomes leave as records through ServiceReplies.Record, but player names have their own reply
 * form.
 */
using Models.Match;
using Stackline.Server.Service.Matches;
using Stackline.Service;

namespace Stackline.Server.Service.Http;

public static class MatchEndpoints
{
    public static void Map(IEndpointRouteBuilder signedIn)
    {
        // ReadsServiceBody has to accompany WithBody, since the parser takes its text from the
        // bounded body that this call sets up. The lambda awaits the service so that its result
        // converts to BaseModel; a Task of a derived record would not convert by itself.
        signedIn.MapPost("/match/create/", (HttpContext context, Caller caller, MatchService matches) =>
            WithBody<MatchCreationRequest>(context, async request => await matches.CreateAsync(request, caller.User, context.RequestAborted)))
            .ReadsServiceBody();
        signedIn.MapPost("/match/create-with-friends/", (HttpContext context, Caller caller, MatchService matches) =>
            WithBody<MatchWithFriendsRequest>(context, async request => await matches.CreateWithFriendsAsync(request, caller.User, context.RequestAborted)))
            .ReadsServiceBody();
        signedIn.MapPost("/match/join/", (HttpContext context, Caller caller, MatchService matches) =>
            WithBody<MatchJoinRequest>(context, async request => await matches.JoinAsync(request, caller.User, context.RequestAborted)))
            .ReadsServiceBody();

        signedIn.MapGet("/match/list-available/{gameId}/", async (NumericId gameId, Caller caller, MatchService matches,
            CancellationToken cancellation) => ServiceReplies.Record(await matches.ListAvailableAsync(gameId, caller.User, cancellation)));
        signedIn.MapGet("/match/list-joined/{gameId}/", async (NumericId gameId, Caller caller, MatchService matches,
            CancellationToken cancellation) => ServiceReplies.Record(await matches.ListJoinedAsync(gameId, caller.User, cancellation)));

        // The id has no route constraint, so a word in its place also reaches this route and is
        // marked invalid by NumericId, not answered with 404.
        signedIn.MapGet("/match/{matchId}/", async (NumericId matchId, Caller caller, MatchService matches,
            CancellationToken cancellation) => ServiceReplies.Record(await matches.GetAsync(matchId, caller.User, cancellation)));
        signedIn.MapPost("/match/{matchId}/send-action/", (NumericId matchId, HttpContext context, Caller caller, MatchService matches) =>
            WithBody<SendActionRequest>(context, async request => await matches.SendActionAsync(matchId, request, caller.User, context.RequestAborted)))
            .ReadsServiceBody();
        // Finishing has two forms that share FinishAsync: GET carries no results and passes null,
        // while POST below passes the results read from its body.
        signedIn.MapGet("/match/{matchId}/finish/", async (NumericId matchId, Caller caller, MatchService matches,
            CancellationToken cancellation) => ServiceReplies.Record(await matches.FinishAsync(matchId, null, caller.User, cancellation)));
        signedIn.MapPost("/match/{matchId}/finish/", (NumericId matchId, HttpContext context, Caller caller, MatchService matches) =>
            WithBody<MatchResults>(context, async results => await matches.FinishAsync(matchId, results, caller.User, context.RequestAborted)))
            .ReadsServiceBody();
        signedIn.MapGet("/match/{matchId}/remove/", async (NumericId matchId, Caller caller, MatchService matches,
            CancellationToken cancellation) => ServiceReplies.Record(await matches.RemoveAsync(matchId, caller.User, cancellation)));

        signedIn.MapGet("/match/{matchId}/get-player-names/", async (NumericId matchId, Caller caller, MatchService matches,
            CancellationToken cancellation) =>
        {
            // Null names mean a refusal, with the reason in status: a missing match becomes 404,
            // any other reason 403. NamesJson supplies the JSON because ServiceReplies.Record
            // would only write the object's ToString().
            var (names, status) = await matches.PlayerNamesAsync(matchId, caller.User, cancellation);
            // The answer is read as a dictionary, which a status record would pass for (an empty one): refusals
            // therefore carry an error code here.
            return names is not null
                ? Results.Text(MatchService.NamesJson(names), "application/json", System.Text.Encoding.UTF8)
                : ServiceReplies.Error(status == ServiceStatus.MATCH_DOES_NOT_EXIST ? StatusCodes.Status404NotFound
                    : StatusCodes.Status403Forbidden, status);
        });
    }

    /// <summary>
    /// The handler runs only once the body has parsed; otherwise the 400 reply from TryRecord is
    /// returned and the service is not called.
    /// </summary>
    private static async Task<IResult> WithBody<TBody>(HttpContext context, Func<TBody, Task<Models.BaseModel>> handler)
        where TBody : class, new() =>
        ServiceRequest.TryRecord<TBody>(context, out var body, out var error) ? ServiceReplies.Record(await handler(body)) : error;
}
