/*
 * Checks the Authorization header with TokenSigner.Verify and turns a good token into a principal
 * carrying the user identifier and the expiry. HandleAuthenticateAsync and HandleChallengeAsync
 * are separate calls within one request, so Fail leaves its reason in Context.Items and the
 * challenge picks it up there for the 401 reply.
 */
using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;
using Stackline.Server.Hosting;

namespace Stackline.Server.Rooms.Auth;

/// <summary>Authenticates "Authorization: Bearer {token}" with the rooms' own tokens; a refusal is a 401 whose
/// reason says what was wrong (missing, forged, expired), never repeating the token.</summary>
public sealed class BearerTokenHandler(
    IOptionsMonitor<AuthenticationSchemeOptions> options,
    ILoggerFactory logger,
    UrlEncoder encoder,
    TokenSigner signer) : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SchemeName = "RoomsBearer";
    public const string ExpiresClaim = "expires";
    private const string ReasonItem = "rooms.auth.reason";

    protected override Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var header = Request.Headers.Authorization.ToString();
        if (string.IsNullOrEmpty(header))
        {
            // NoResult, not a failure: the request stays anonymous and no reason is stored, so a
            // later challenge falls back to its "sign in first" text.
            return Task.FromResult(AuthenticateResult.NoResult());
        }
        // The comparison is case-sensitive: "bearer abc" is refused here before a signature is
        // computed.
        if (!header.StartsWith("Bearer ", StringComparison.Ordinal))
        {
            return Task.FromResult(Fail("the Authorization header is \"Bearer {token}\""));
        }
        return Task.FromResult(signer.Verify(header["Bearer ".Length..].Trim()) switch
        {
            TokenSigner.Valid valid => AuthenticateResult.Success(new AuthenticationTicket(Principal(valid), SchemeName)),
            TokenSigner.Invalid invalid => Fail(invalid.Reason),
            _ => Fail("the token cannot be read"),
        });
    }

    protected override Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        var reason = Context.Items[ReasonItem] as string ?? "sign in first: the request carries no bearer token";
        return ErrorReply.WriteAsync(Context, StatusCodes.Status401Unauthorized, "unauthorized", reason);
    }

    /// <summary>
    /// The expiry travels as Unix seconds in invariant digits, the form
    /// CallerExtensions.TokenExpiry parses back. Passing the scheme name as authentication type
    /// makes the identity count as authenticated.
    /// </summary>
    public static ClaimsPrincipal Principal(TokenSigner.Valid valid) =>
        new(new ClaimsIdentity(
            [new Claim(ClaimTypes.NameIdentifier, valid.Uid), new Claim(ExpiresClaim, valid.ExpiresAt.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture))],
            SchemeName));

    private AuthenticateResult Fail(string reason)
    {
        Context.Items[ReasonItem] = reason;
        return AuthenticateResult.Fail(reason);
    }
}
