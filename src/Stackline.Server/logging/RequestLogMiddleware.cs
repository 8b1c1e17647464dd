using System.Diagnostics;

namespace Stackline.Server.Logging;

/// <summary>One line per request, with the path redacted. The framework's own request lines, which print the raw
/// path, are kept below the logged level (see <see cref="ServerApp"/>).</summary>
public sealed class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            if (log.IsEnabled(LogLevel.Information))
            {
                var path = RequestPathRedactor.Redact(context.Request.Path.Value ?? "/", context.Request.QueryString.Value ?? "");
                log.LogInformation("{Method} {Path} {Status} {Elapsed:0.0} ms", context.Request.Method, path,
                    context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        }
    }
}
