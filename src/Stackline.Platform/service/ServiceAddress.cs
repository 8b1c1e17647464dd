using System.Net;

namespace Stackline.Service;

/// <summary>
/// Which service addresses may be used: secure schemes (https, wss) for any host, the plain ones (http, ws) only
/// for a loopback host, so a token never crosses a network in the clear.
/// </summary>
public static class ServiceAddress
{
    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>Null when the address may be used, else why not.</summary>
    public static string? Refusal(string url, bool websocket)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return "not an absolute address";
        }

        var secure = websocket ? "wss" : Uri.UriSchemeHttps;
        var plain = websocket ? "ws" : Uri.UriSchemeHttp;
        if (uri.Scheme == secure || (uri.Scheme == plain && IsLoopback(uri)))
        {
            return null;
        }

        return uri.Scheme == plain
            ? $"{plain} is only allowed to a loopback address; use {secure} for {uri.Host}"
            : $"the scheme must be {secure} (or {plain} to a loopback address)";
    }
}
