namespace Stackline.Server.Logging;

/// <summary>Turns a request path and query into text safe to log: the value of any query parameter that can carry
/// a credential, and any path segment that follows a segment naming one, become "[redacted]".</summary>
public static class RequestPathRedactor
{
    public const string Mask = "[redacted]";

    private static readonly HashSet<string> SensitiveNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "token", "access_token", "auth", "authorization", "refresh", "refresh_token", "key", "password", "secret",
        "signature",
    };

    /// <summary>Paths that carry a credential or a person's e-mail at a fixed place: after the prefix, this many
    /// segments are kept and every later one is masked (the game service's realtime channel:
    /// "/ws/room/{channel}/{token}/"; an invitation: "/api/friends/send-invite/{name or e-mail}/").</summary>
    private static readonly (string Prefix, int Kept)[] CredentialPaths = [("/ws/room/", 1), ("/api/friends/send-invite/", 0)];

    public static string Redact(string path, string query)
    {
        var segments = path.Split('/');
        for (var i = 1; i < segments.Length; i++)
        {
            if (SensitiveNames.Contains(segments[i - 1]) && segments[i].Length > 0)
            {
                segments[i] = Mask;
            }
        }
        foreach (var (prefix, kept) in CredentialPaths)
        {
            if (path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            {
                var first = prefix.Count(c => c == '/') + kept;
                for (var i = first; i < segments.Length; i++)
                {
                    if (segments[i].Length > 0)
                    {
                        segments[i] = Mask;
                    }
                }
            }
        }
        var safePath = string.Join('/', segments);
        if (string.IsNullOrEmpty(query) || query == "?")
        {
            return safePath;
        }
        var pairs = query.TrimStart('?').Split('&');
        for (var i = 0; i < pairs.Length; i++)
        {
            var equals = pairs[i].IndexOf('=', StringComparison.Ordinal);
            var name = Uri.UnescapeDataString(equals < 0 ? pairs[i] : pairs[i][..equals]);
            if (equals >= 0 && SensitiveNames.Contains(name))
            {
                pairs[i] = pairs[i][..(equals + 1)] + Mask;
            }
        }
        return safePath + "?" + string.Join('&', pairs);
    }
}
