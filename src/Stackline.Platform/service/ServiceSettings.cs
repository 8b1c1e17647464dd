namespace Stackline.Service;

/// <summary>
/// Where the online game service answers. Both pairs default to the game's embedded local server; a deployment
/// points them at its own https/wss host. The realtime bases end in "/ws/room".
/// </summary>
public sealed record ServiceSettings
{
    /// <summary>The loopback server the game starts at its own start-up (never from a request).</summary>
    public const string LocalServer = "http://127.0.0.1:5290";

    public string HttpPathProduction { get; init; } = LocalServer;

    public string WsPathProduction { get; init; } = RealtimeBaseFor(LocalServer);

    public string HttpPathDebug { get; init; } = LocalServer;

    public string WsPathDebug { get; init; } = RealtimeBaseFor(LocalServer);

    /// <summary>How long one request may take before it fails.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Both pairs naming one server, given by its HTTP origin.</summary>
    public static ServiceSettings ForServer(string httpOrigin)
    {
        var origin = httpOrigin.TrimEnd('/');
        var ws = RealtimeBaseFor(origin);
        return new ServiceSettings { HttpPathProduction = origin, WsPathProduction = ws, HttpPathDebug = origin, WsPathDebug = ws };
    }

    /// <summary>The realtime base of a server: the same host, ws for http and wss for https, path "/ws/room".</summary>
    public static string RealtimeBaseFor(string httpOrigin)
    {
        var origin = httpOrigin.TrimEnd('/');
        if (origin.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            return "wss://" + origin["https://".Length..] + "/ws/room";
        }

        return origin.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            ? "ws://" + origin["http://".Length..] + "/ws/room"
            : origin + "/ws/room";
    }
}
