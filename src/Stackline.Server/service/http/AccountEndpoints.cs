/*
 * Exposes connection tests, registration, login and the caller's own account data over HTTP, and
 * supplies the Authorized wrapper that the friend and match endpoints use as well. The two POST
 * routes work without a token: they read a size-limited body, pass it with the client address to
 * AccountService and translate the Outcome. The other routes except /test/ go through Authorized,
 * which finds the caller before the handler runs.
 */
using Microsoft.Extensions.Options;
using Models.Login;
using Stackline.Server.Service.Accounts;
using Stackline.Server.Service.Storage;
using Stackline.Service;

namespace Stackline.Server.Service.Http;

public static class AccountEndpoints
{
    public static void Map(IEndpointRouteBuilder api)
    {
        // Needs no token, so a client can compare it with /test-token/ to tell an unreachable
        // service from a rejected token.
        api.MapGet("/test/", () => ServiceReplies.Status(ServiceStatus.OK));
        api.MapGet("/test-token/", Authorized.Run((_, _) => Task.FromResult(ServiceReplies.Status(ServiceStatus.OK))));

        api.MapPost("/login/register-new-user/", async (HttpContext context, AccountService accounts, IOptions<GameServiceOptions> options) =>
        {
            var (request, error) = await ServiceRequest.BodyAsync<RegisterNewUserRequest>(context, options.Value.MaxBodyBytes);
            // BodyAsync gives either a request or a finished error answer, so a null request means
            // that the error is set.
            if (request is null)
            {
                return error!;
            }

            var outcome = await accounts.RegisterAsync(request, ServiceRequest.Address(context), context.RequestAborted);
            // Limited has to be tested first, since Status is null in that case. A refusal such as
            // a taken e-mail is sent without an explicit HTTP code, unlike a failed login.
            return outcome.Limited ? TooMany() : ServiceReplies.Record(outcome.Status!);
        });

        api.MapPost("/login/get-token/", async (HttpContext context, AccountService accounts, IOptions<GameServiceOptions> options) =>
        {
            var (credentials, error) = await ServiceRequest.BodyAsync<UserCredentials>(context, options.Value.MaxBodyBytes);
            if (credentials is null)
            {
                return error!;
            }

            var outcome = await accounts.LoginAsync(credentials, ServiceRequest.Address(context), context.RequestAborted);
            if (outcome.Limited)
            {
                return TooMany();
            }

            // Wrong credentials are an error status, so a client never mistakes the answer for a token.
            return outcome.Token is { } token
                ? ServiceReplies.Record(token)
                : ServiceReplies.Record(outcome.Status!, StatusCodes.Status401Unauthorized);
        });

        api.MapGet("/login/get-current-user/", Authorized.Run((_, caller) =>
            Task.FromResult(ServiceReplies.Record(PublicNames.Private(caller)))));

        api.MapGet("/login/get-external-id/", Authorized.Run((_, caller) =>
            Task.FromResult(ServiceReplies.Record(new ExternalID { external_user_id = caller.ExternalId }))));
    }

    /// <summary>
    /// TryAttempt returns one bool for both limits, so the text cannot say which was hit. The
    /// minute matches the default AttemptWindowSeconds of 60.
    /// </summary>
    private static IResult TooMany() => ServiceReplies.Error(StatusCodes.Status429TooManyRequests, ServiceStatus.TOO_MANY_REQUESTS,
        "too many attempts for this account or address; wait a minute");
}

/// <summary>Wraps a handler that needs a caller: without a valid "Authorization: Token …" the answer is HTTP 401.</summary>
public static class Authorized
{
    /// <summary>
    /// Routing fills the store parameter from the registered services on each request. The handler
    /// runs only when a caller was found, so it can rely on its UserRow.
    /// </summary>
    public static Func<HttpContext, IGameServiceStore, Task<IResult>> Run(Func<HttpContext, UserRow, Task<IResult>> handler) =>
        async (context, store) =>
        {
            var caller = await ServiceRequest.CallerAsync(context, store);
            return caller is null
                ? ServiceReplies.Error(StatusCodes.Status401Unauthorized, ServiceStatus.INVALID_TOKEN,
                    "send \"Authorization: Token <token>\" with a token from login")
                : await handler(context, caller);
        };
}
