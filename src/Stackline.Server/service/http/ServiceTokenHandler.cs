using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;
using Stackline.Server.Service.Accounts;
using Stackline.Server.Service.Storage;
using Stackline.Service;

namespace Stackline.Server.Service.Http;

/// <summary>Authenticates "Authorization: Token {token}" with a login token of the service. Without one, or with a
/// token the service did not hand out, the challenge is HTTP 401 INVALID_TOKEN in the service's record form.</summary>
public sealed class ServiceTokenHandler(
    IOptionsMonitor<AuthenticationSchemeOptions> options,
    ILoggerFactory logger,
    UrlEncoder encoder,
    IGameServiceStore store) : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SchemeName = "ServiceToken";
    private const string Prefix = "Token ";

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var header = Request.Headers.Authorization.ToString();
        if (!header.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase))
        {
            return AuthenticateResult.NoResult();
        }

        // An unknown token is no result rather than a failure: the challenge says so, without a log line per guess.
        var user = await FindCallerAsync(header[Prefix.Length..].Trim(), store, Context.RequestAborted);
        if (user is null)
        {
            return AuthenticateResult.NoResult();
        }

        Caller.Attach(Context, user);
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, PublicNames.LastName(user.Id))], SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }

    protected override Task HandleChallengeAsync(AuthenticationProperties properties) =>
        ServiceReplies.Error(StatusCodes.Status401Unauthorized, ServiceStatus.INVALID_TOKEN,
            "send \"Authorization: Token <token>\" with a token from login").ExecuteAsync(Context);

    /// <summary>The account a login token belongs to; also used by the realtime channel, whose token is in the path.</summary>
    public static async Task<UserRow?> FindCallerAsync(string token, IGameServiceStore store, CancellationToken cancellation)
    {
        // A token is 64 hex digits; anything else cannot be one and costs no lookup.
        if (token.Length != 64 || !token.All(char.IsAsciiHexDigitLower))
        {
            return null;
        }

        return await store.FindUserByTokenAsync(LoginTokens.HashOf(token), cancellation);
    }
}

/// <summary>The signed-in account of a request that passed <see cref="ServiceTokenHandler"/>; a handler takes it as
/// a parameter.</summary>
public sealed record Caller(UserRow User)
{
    private const string Item = "stackline.service.caller";

    public static void Attach(HttpContext context, UserRow user) => context.Items[Item] = new Caller(user);

    public static ValueTask<Caller?> BindAsync(HttpContext context) =>
        ValueTask.FromResult<Caller?>(context.Items[Item] as Caller
            ?? throw new InvalidOperationException("the endpoint is not behind the service's token check"));
}
