using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Npgsql;
using OpenTelemetry.Metrics;
using Stackline.Server.Hosting;

namespace Stackline.Server.Vitals;

/// <summary>Liveness and readiness for a balancer or a service manager, and, behind Server:Metrics, the metrics on a
/// Prometheus endpoint. GET /health stays as it was (the game's check of its own server reads it).</summary>
public static class VitalSigns
{
    public const string ReadyTag = "ready";
    public const string MetricsPath = "/metrics";

    public static void AddServices(WebApplicationBuilder builder, ServerOptions options)
    {
        builder.Services.AddMetrics();
        builder.Services.AddSingleton<ServerMetrics>();
        builder.Services.AddHealthChecks().AddCheck<ReadinessCheck>("ready", tags: [ReadyTag]);
        if (!options.Metrics)
        {
            return;
        }
        builder.Services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddAspNetCoreInstrumentation()
            .AddNpgsqlInstrumentation()
            .AddMeter(ServerMetrics.MeterName, "Microsoft.AspNetCore.Server.Kestrel")
            .AddPrometheusExporter());
    }

    public static void Map(WebApplication app, ServerOptions options)
    {
        // Live: the process answers. Ready: it should be sent work (database writes, disk room, not stopping).
        app.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = _ => false, ResponseWriter = Write });
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = check => check.Tags.Contains(ReadyTag), ResponseWriter = Write });
        if (options.Metrics)
        {
            app.MapPrometheusScrapingEndpoint(MetricsPath);
        }
    }

    /// <summary>/health answers as it always did: the database checks, not the readiness one.</summary>
    public static bool ForPlainHealth(HealthCheckRegistration check) => !check.Tags.Contains(ReadyTag);

    private static Task Write(HttpContext context, HealthReport report)
    {
        context.Response.ContentType = "application/json";
        if (report.Status == HealthStatus.Healthy)
        {
            return context.Response.WriteAsync("{\"status\":\"ok\"}");
        }
        var reasons = report.Entries.Values.Where(e => e.Status != HealthStatus.Healthy).Select(e => e.Description ?? "failed");
        return context.Response.WriteAsync($"{{\"status\":\"unhealthy\",\"reason\":{System.Text.Json.JsonSerializer.Serialize(string.Join("; ", reasons))}}}");
    }
}
