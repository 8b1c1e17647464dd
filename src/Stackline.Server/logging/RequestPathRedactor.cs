using System.Text.RegularExpressions;

namespace Stackline.Server.Logging;

/// <summary>Turns a request path and query into text safe to log, whatever the route (also one that routes nowhere):
/// the value of any query or ";" path parameter that can carry a credential, any path segment that follows a segment
/// naming one, the segments of the paths below that carry one at a fixed place (read with "%2F" as "/"), and
/// anything shaped like one of our credentials become "[redacted]".</summary>
public static partial class RequestPathRedactor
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

    public static string Redact(string path, string query) => MaskShapes(RedactParts(
        path.Replace("%2F", "/", StringComparison.OrdinalIgnoreCase).Replace("%5C", "/", StringComparison.OrdinalIgnoreCase), query));

    // A service login token (64 hex digits), a rooms token ("v1.uid.expiry.signature"), a refresh credential
    // (43 base64url characters) or anything as long.
    [GeneratedRegex("v1\\.[A-Za-z0-9_-]+\\.[0-9]+\\.[A-Za-z0-9_-]+|[0-9a-fA-F]{64}|[A-Za-z0-9_-]{40,}")]
    private static partial Regex CredentialShape();

    private static string MaskShapes(string text) => CredentialShape().Replace(text, Mask);

    private static string RedactParts(string path, string query)
    {
        var segments = path.Split('/');
        for (var i = 0; i < segments.Length; i++)
        {
            segments[i] = RedactParameters(segments[i]);
        }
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

    /// <summary>"match_1;token=abc;x=1" keeps its name and masks the values of parameters that carry a credential.</summary>
    private static string RedactParameters(string segment)
    {
        if (!segment.Contains(';', StringComparison.Ordinal))
        {
            return segment;
        }

        var parts = segment.Split(';');
        for (var i = 1; i < parts.Length; i++)
        {
            var equals = parts[i].IndexOf('=', StringComparison.Ordinal);
            if (equals >= 0 && SensitiveNames.Contains(Uri.UnescapeDataString(parts[i][..equals])))
            {
                parts[i] = parts[i][..(equals + 1)] + Mask;
            }
        }

        return string.Join(';', parts);
    }
}
