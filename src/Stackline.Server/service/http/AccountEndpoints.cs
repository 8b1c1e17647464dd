/*
 * Maps the routes for registering, logging in and reading the caller's own account, plus two
 * probes that answer OK. Registration and login go on the open group and pass the per-address
 * limit, then body parsing, then AccountService, which may report a per-account limit of its own.
 * The other account routes take a Caller, so the signedIn group must run the token check first:
 * binding a Caller throws without it.
 */
using Models.Login;
using Stackline.Server.Service.Accounts;
using Stackline.Service;

namespace Stackline.Server.Service.Http;

public static class AccountEndpoints
{
    public static void Map(IEndpointRouteBuilder api, IEndpointRouteBuilder signedIn)
    {
        api.MapGet("/test/", () => ServiceReplies.Status(ServiceStatus.OK));
        // It takes no Caller, so only the group's own check makes this differ from the plain test
        // route.
        signedIn.MapGet("/test-token/", () => ServiceReplies.Status(ServiceStatus.OK));

        api.MapPost("/login/register-new-user/", async (HttpContext context, AccountService accounts) =>
        {
            if (!ServiceRequest.TryRecord<RegisterNewUserRequest>(context, out var request, out var error))
            {
                return error;
            }

            var outcome = await accounts.RegisterAsync(request, context.RequestAborted);
            // Apart from the limit, a registration's outcome goes out as HTTP 200, refusals
            // included; the client tells them apart by the status text.
            return outcome.Limited is { } wait ? TooMany(wait) : ServiceReplies.Record(outcome.Status!);
        }).ReadsServiceBody().RequireRateLimiting(ServiceLimits.AttemptsByAddress);

        api.MapPost("/login/get-token/", async (HttpContext context, AccountService accounts) =>
        {
            if (!ServiceRequest.TryRecord<UserCredentials>(context, out var credentials, out var error))
            {
                return error;
            }

            var outcome = await accounts.LoginAsync(credentials, context.RequestAborted);
            if (outcome.Limited is { } wait)
            {
                return TooMany(wait);
            }

            // Wrong credentials are an error status, so a client never mistakes the answer for a token.
            return outcome.Token is { } token
                ? ServiceReplies.Record(token)
                : ServiceReplies.Record(outcome.Status!, StatusCodes.Status401Unauthorized);
        }).ReadsServiceBody().RequireRateLimiting(ServiceLimits.AttemptsByAddress);

        // The private form includes the e-mail, so it is built only from the caller's own row.
        signedIn.MapGet("/login/get-current-user/", (Caller caller) => ServiceReplies.Record(PublicNames.Private(caller.User)));

        signedIn.MapGet("/login/get-external-id/", (Caller caller) =>
            ServiceReplies.Record(new ExternalID { external_user_id = caller.User.ExternalId }));
    }

    private static IResult TooMany(TimeSpan? wait) => ServiceReplies.TooMany("too many attempts for this account", wait);
}
