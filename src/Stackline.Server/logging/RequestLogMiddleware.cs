using System.Diagnostics;
using Microsoft.Extensions.Options;
using Stackline.Server.Hosting;

namespace Stackline.Server.Logging;

/// <summary>One line per request, with the path redacted: at Information for an error answer (400 and up) or a
/// request slower than Server:SlowRequestMilliseconds, at Debug for every other one. A line per request is a cost
/// a busy server cannot carry; the errors and the slow ones are what is looked for. The framework's own request
/// lines, which print the raw path, are kept below the logged level (see <see cref="ServerApp"/>).</summary>
public sealed class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> log, IOptions<ServerOptions> options)
{
    private readonly double _slowMilliseconds = options.Value.SlowRequestMilliseconds;

    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var status = context.Response.StatusCode;
            // A WebSocket's request lasts as long as the connection: never "slow".
            var notable = status >= 400 || (elapsed >= _slowMilliseconds && !context.WebSockets.IsWebSocketRequest);
            var level = notable ? LogLevel.Information : LogLevel.Debug;
            if (log.IsEnabled(level))
            {
                var path = RequestPathRedactor.Redact(context.Request.Path.Value ?? "/", context.Request.QueryString.Value ?? "");
                log.Log(level, "{Method} {Path} {Status} {Elapsed:0.0} ms from {Client}", context.Request.Method, path, status, elapsed,
                    context.Connection.RemoteIpAddress);
            }
        }
    }
}
