using System.Globalization;
using System.Text.Json;
using Stackline.Platform;

namespace Stackline.Service;

/// <summary>
/// Where the online game service answers. Both pairs default to the game's embedded local server; a deployment
/// points them at its own https/wss host in "online-service.json" in the data folder:
/// {"httpProduction": "https://…", "wsProduction": "wss://…/ws/room", "httpDebug": …, "wsDebug": …,
/// "requestTimeoutSeconds": 30}. A realtime base left out follows its HTTP origin. The realtime bases end in "/ws/room".
/// </summary>
public sealed record ServiceSettings
{
    public const string FileName = "online-service.json";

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

    /// <summary>
    /// Reads the file in <paramref name="folder"/>; a missing file gives the defaults. A value that is not an address
    /// the client may use (plain http or ws to a host that is not loopback, say) is logged and the default kept.
    /// </summary>
    public static ServiceSettings Load(string folder, ILog log, string defaultOrigin = LocalServer)
    {
        var defaults = ForServer(defaultOrigin);
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            return defaults;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var httpProduction = Address(root, "httpProduction", defaults.HttpPathProduction, websocket: false, log);
            var httpDebug = Address(root, "httpDebug", defaults.HttpPathDebug, websocket: false, log);
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Service settings unreadable: {path}: not a JSON object; using {defaultOrigin}");
                return defaults;
            }

            var timeout = Timeout(root, defaults.RequestTimeout, log);
            return new ServiceSettings
            {
                HttpPathProduction = httpProduction,
                WsPathProduction = Address(root, "wsProduction", RealtimeBaseFor(httpProduction), websocket: true, log),
                HttpPathDebug = httpDebug,
                WsPathDebug = Address(root, "wsDebug", RealtimeBaseFor(httpDebug), websocket: true, log),
                RequestTimeout = timeout,
            };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error($"Service settings unreadable: {path}: {e.Message}; using {defaultOrigin}");
            return defaults;
        }
    }

    /// <summary>One bad setting is logged and replaced by its default; the readable ones are kept.</summary>
    private static TimeSpan Timeout(JsonElement root, TimeSpan fallback, ILog log)
    {
        const string name = "requestTimeoutSeconds";
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var seconds) && seconds is > 0 and <= 600)
        {
            return TimeSpan.FromSeconds(seconds);
        }

        log.Error(string.Create(CultureInfo.InvariantCulture,
            $"Service setting {name} refused (a number of seconds above 0 and at most 600); using {fallback.TotalSeconds:0} s"));
        return fallback;
    }

    private static string Address(JsonElement root, string name, string fallback, bool websocket, ILog log)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            log.Error($"Service setting {name} refused (an address is a text); using {fallback}");
            return fallback;
        }

        var text = value.GetString()!.TrimEnd('/');
        if (ServiceAddress.Refusal(text, websocket) is { } refusal)
        {
            log.Error(string.Create(CultureInfo.InvariantCulture, $"Service setting {name} refused ({refusal}); using {fallback}"));
            return fallback;
        }

        return text;
    }
}
