using System.Net;

namespace Stackline.Platform.Online;

/// <summary>
/// The room server's base address. Plain HTTP is allowed only to this machine (127.0.0.0/8, ::1, localhost):
/// anything else must be HTTPS, so tokens and refresh credentials never cross a network in the clear.
/// </summary>
public sealed class RoomServerAddress
{
    /// <summary>The embedded default: the server the game starts on this machine when none answers.</summary>
    public const int DefaultPort = 5290;

    private RoomServerAddress(Uri http)
    {
        Http = http;
        var ws = new UriBuilder(http) { Scheme = http.Scheme == Uri.UriSchemeHttps ? "wss" : "ws", Path = http.AbsolutePath.TrimEnd('/') + "/v1/watch" };
        WatchSocket = ws.Uri;
    }

    public static RoomServerAddress Loopback { get; } = Parse($"http://127.0.0.1:{DefaultPort}");

    /// <summary>The HTTP(S) base, ending in "/".</summary>
    public Uri Http { get; }

    /// <summary>The watch socket's address (ws:// or wss://).</summary>
    public Uri WatchSocket { get; }

    public bool IsLoopback => IsLoopbackHost(Http);

    /// <summary>A short, stable name of the server, for keeping one refresh credential per server.</summary>
    public string Origin => Http.GetLeftPart(UriPartial.Authority).ToLowerInvariant();

    /// <summary>Reads an address such as "https://rooms.example.org" or "http://127.0.0.1:5290"; a clear error otherwise.</summary>
    public static RoomServerAddress Parse(string text)
    {
        if (!Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"the room server address must be an http:// or https:// address, not '{text}'");
        }

        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopbackHost(uri))
        {
            throw new ArgumentException($"the room server {uri.Host} is not on this machine, so it needs https:// (plain http is for loopback addresses only)");
        }

        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment) || !string.IsNullOrEmpty(uri.UserInfo))
        {
            throw new ArgumentException("the room server address takes no query, fragment or user name");
        }

        var path = uri.AbsolutePath.EndsWith('/') ? uri.AbsolutePath : uri.AbsolutePath + "/";
        return new RoomServerAddress(new UriBuilder(uri) { Path = path }.Uri);
    }

    public override string ToString() => Http.ToString().TrimEnd('/');

    private static bool IsLoopbackHost(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
