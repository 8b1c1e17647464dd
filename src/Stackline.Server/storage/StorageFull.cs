using Microsoft.AspNetCore.Diagnostics;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Npgsql;
using Stackline.Server.Hosting;

namespace Stackline.Server.Storage;

/// <summary>
/// A write refused because the database's disk (or its configured size) is full. Such a write answers 503 in the
/// module's form with one WARN line (at most one per <see cref="LogEvery"/>), and /health says "degraded" for
/// <see cref="DegradedFor"/> after the last one; reads go on, and writes resume by themselves once space frees.
/// </summary>
public sealed class StorageFull(TimeProvider clock)
{
    public static readonly TimeSpan DegradedFor = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan LogEvery = TimeSpan.FromSeconds(10);
    private const int SqliteFull = 13;
    private const int NoSpaceLeft = 28;

    private readonly TimeProvider _clock = clock;
    private long _lastFullTicks;
    private long _lastLoggedTicks;

    public static bool Is(Exception? error)
    {
        for (var e = error; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                case SqliteException { SqliteErrorCode: SqliteFull }:
                case PostgresException { SqlState: PostgresErrorCodes.DiskFull }:
                case IOException when (e.HResult & 0xFFFF) == NoSpaceLeft:
                    return true;
            }
        }

        return false;
    }

    public bool RecentlyFull => _clock.GetUtcNow().UtcTicks - Interlocked.Read(ref _lastFullTicks) < DegradedFor.Ticks;

    /// <returns>The reply being written, or null when the failure was something else.</returns>
    public static Task? TryWriteAsync(HttpContext context)
    {
        var failure = context.Features.Get<IExceptionHandlerFeature>();
        if (!Is(failure?.Error))
        {
            return null;
        }

        var state = context.RequestServices.GetRequiredService<StorageFull>();
        var now = state._clock.GetUtcNow().UtcTicks;
        Interlocked.Exchange(ref state._lastFullTicks, now);
        var logged = Interlocked.Read(ref state._lastLoggedTicks);
        if (now - logged >= LogEvery.Ticks && Interlocked.CompareExchange(ref state._lastLoggedTicks, now, logged) == logged)
        {
            context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger<StorageFull>().LogWarning(
                "The database's disk is full ({Reason}): writes answer 503 until space is freed; reads go on",
                failure!.Error.GetBaseException().Message.ReplaceLineEndings(" "));
        }

        var replies = failure!.Endpoint?.Metadata.GetMetadata<IModuleReplies>() ?? ErrorReply.Form;
        return replies.StorageFull().ExecuteAsync(context);
    }

    /// <summary>/health's view: degraded, not failed, so a caller that checks it (the game) still counts the server as running.</summary>
    public sealed class HealthCheck(StorageFull state) : IHealthCheck
    {
        public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
            Task.FromResult(state.RecentlyFull
                ? HealthCheckResult.Degraded("the database's disk is full: writes are refused")
                : HealthCheckResult.Healthy());
    }
}
