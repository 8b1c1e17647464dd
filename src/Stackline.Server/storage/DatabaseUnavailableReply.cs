using System.Globalization;
using Microsoft.AspNetCore.Diagnostics;
using Stackline.Server.Hosting;

namespace Stackline.Server.Storage;

/// <summary>A request that failed because the database did not answer (restarting, out of connections) is told to
/// come back shortly: 503 with Retry-After, which clients retry, never a 500.</summary>
public static class DatabaseUnavailableReply
{
    private static long _loggedAt = long.MinValue / 2;
    private static long _unlogged;

    /// <returns>The reply being written, or null when the failure was something else.</returns>
    public static Task? TryWriteAsync(HttpContext context)
    {
        var failure = context.Features.Get<IExceptionHandlerFeature>();
        var error = failure?.Error;
        if (!DatabaseUnavailable.Is(error))
        {
            return null;
        }
        var services = context.RequestServices;
        if (services.GetService<ServerDatabase>() is PostgresDatabase postgres)
        {
            postgres.ClearPool();
        }
        // One line a second at most: an outage under load would otherwise write one per request.
        var now = Environment.TickCount64;
        var more = Interlocked.Increment(ref _unlogged);
        var last = Interlocked.Read(ref _loggedAt);
        if (now - last >= 1000 && Interlocked.CompareExchange(ref _loggedAt, now, last) == last)
        {
            Interlocked.Add(ref _unlogged, -more);
            services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(DatabaseUnavailableReply))
                .LogWarning("Database unavailable: {Method} {Path} answered 503 ({Reason}); {Count} such answers since the last line",
                    context.Request.Method, Logging.RequestPathRedactor.Redact(context.Request.Path.Value ?? "", ""),
                    error!.GetBaseException().Message, more);
        }
        context.Response.Headers.RetryAfter = ((int)DatabaseUnavailable.RetryAfter.TotalSeconds).ToString(CultureInfo.InvariantCulture);
        // In the form of the module the request reached (the game service answers its Status record).
        var replies = failure!.Endpoint?.Metadata.GetMetadata<IModuleReplies>() ?? ErrorReply.Form;
        return replies.DatabaseUnavailable().ExecuteAsync(context);
    }
}
