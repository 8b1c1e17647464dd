using System.Globalization;
using Microsoft.AspNetCore.Diagnostics;
using Stackline.Server.Hosting;

namespace Stackline.Server.Storage;

/// <summary>A request that failed because the database did not answer (restarting, out of connections) is told to
/// come back shortly: 503 with Retry-After, which clients retry, never a 500.</summary>
public static class DatabaseUnavailableReply
{
    /// <returns>The reply being written, or null when the failure was something else.</returns>
    public static Task? TryWriteAsync(HttpContext context)
    {
        var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
        if (!DatabaseUnavailable.Is(error))
        {
            return null;
        }
        var services = context.RequestServices;
        if (services.GetService<ServerDatabase>() is PostgresDatabase postgres)
        {
            postgres.ClearPool();
        }
        services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(DatabaseUnavailableReply))
            .LogWarning("Database unavailable: {Method} {Path} answered 503 ({Reason})", context.Request.Method,
                Logging.RequestPathRedactor.Redact(context.Request.Path.Value ?? "", ""), error!.GetBaseException().Message);
        context.Response.Headers.RetryAfter = ((int)DatabaseUnavailable.RetryAfter.TotalSeconds).ToString(CultureInfo.InvariantCulture);
        return ErrorReply.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "unavailable",
            "the database is not answering: try again in a moment");
    }
}
