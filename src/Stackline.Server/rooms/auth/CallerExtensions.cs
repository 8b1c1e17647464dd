/*
 * Reads back the claims that BearerTokenHandler.Principal wrote; an absent claim, or an expiry
 * that is not plain digits, gives null instead of an exception.
 */
using System.Globalization;
using System.Security.Claims;

namespace Stackline.Server.Rooms.Auth;

public static class CallerExtensions
{
    public static string? Uid(this ClaimsPrincipal user) => user.FindFirstValue(ClaimTypes.NameIdentifier);

    public static DateTimeOffset? TokenExpiry(this ClaimsPrincipal user) =>
        long.TryParse(user.FindFirstValue(BearerTokenHandler.ExpiresClaim), NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
            ? DateTimeOffset.FromUnixTimeSeconds(seconds)
            : null;
}
