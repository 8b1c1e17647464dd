using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Logging.Console;
using Stackline.Server.Hosting;
using Stackline.Server.Logging;
using Stackline.Server.Storage;
using Stackline.Server.Vitals;

namespace Stackline.Server;

/// <summary>The server's entry: the command line, a test, or a game that hosts the server in a process of its own
/// all build it here.</summary>
public static class ServerApp
{
    /// <summary>Builds the server from command-line arguments (and appsettings.json / environment variables);
    /// <paramref name="configure"/> may adjust the builder further (tests use it).</summary>
    /// <exception cref="StartupException">The configuration or the data folder stops the start.</exception>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        args = CommandLine.Normalize(args);
        CommandLine.RefuseSecrets(args);
        var builder = WebApplication.CreateBuilder(args);
        builder.Configuration.AddCommandLine(args, CommandLine.SwitchMappings.ToDictionary());

        builder.Logging.ClearProviders();
        builder.Logging.AddConsole(o => o.FormatterName = PlainLineFormatter.Name)
            .AddConsoleFormatter<PlainLineFormatter, ConsoleFormatterOptions>();
        // The framework's request lines print raw paths; ours are redacted (RequestLogMiddleware).
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A failed start is reported once, as one line of ours (RunAsync); the host would add its own.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);

        var section = builder.Configuration.GetSection(ServerOptions.Section);
        var options = section.Get<ServerOptions>() ?? new ServerOptions();
        if (string.IsNullOrWhiteSpace(options.DataDir))
        {
            options.DataDir = ServerOptions.DefaultDataDir();
            section[nameof(ServerOptions.DataDir)] = options.DataDir;
        }
        builder.Services.AddOptions<ServerOptions>().Bind(section);
        if (options.UsesPostgres)
        {
            PostgresDatabase.Validate(options.Postgres);
        }

        var modules = ServerModules.All();
        builder.Services.AddSingleton<IEnumerable<IServerModule>>(modules);
        builder.Services.AddSingleton<SchemaUpgrader>();
        builder.Services.AddSingleton(TimeProvider.System);
        // Registered before every module's services so the schema is in place before any of them starts.
        builder.Services.AddHostedService<SchemaStartup>();

        var connections = new ConnectionTracker(TimeProvider.System);
        builder.Services.AddSingleton(connections);
        builder.Services.AddHostedService<IdleShutdownService>();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(next => async connection =>
            {
                connections.Opened();
                try
                {
                    await next(connection);
                }
                finally
                {
                    connections.Closed();
                }
            }));
        });
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(options.ShutdownTimeoutSeconds));
        builder.Services.AddSingleton<StorageFull>();
        builder.Services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database").AddCheck<StorageFull.HealthCheck>("storage");
        VitalSigns.AddServices(builder, options);
        // Modules add their schemes and policies to these.
        builder.Services.AddAuthentication();
        builder.Services.AddAuthorization();
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Each module answers in its own form (the endpoint's IModuleReplies).
            limiter.OnRejected = (rejected, _) =>
            {
                TimeSpan? retryAfter = rejected.Lease.TryGetMetadata(System.Threading.RateLimiting.MetadataName.RetryAfter, out var wait)
                    ? wait : null;
                return new ValueTask(rejected.HttpContext.Replies().TooManyRequests(retryAfter).ExecuteAsync(rejected.HttpContext));
            };
        });

        foreach (var module in modules)
        {
            module.AddServices(builder);
        }
        configure?.Invoke(builder);
        foreach (var module in modules)
        {
            module.CheckConfiguration(builder.Configuration);
        }
        AddDatabase(builder, options);

        var proxies = ProxyHeaders.Parse(options.KnownProxies);
        var app = builder.Build();
        ProxyHeaders.Use(app, proxies);
        app.UseMiddleware<RequestLogMiddleware>();
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = context => StorageFull.TryWriteAsync(context) ?? DatabaseUnavailableReply.TryWriteAsync(context) ??
                ErrorReply.WriteAsync(context, StatusCodes.Status500InternalServerError, "internal", "the server failed"),
            // A full disk or a database that does not answer is a warning line of its own, not an error with a trace.
            SuppressDiagnosticsCallback = failure => StorageFull.Is(failure.Exception) || DatabaseUnavailable.Is(failure.Exception),
        });
        // A peer that stops answering pings is let go, so a silent network drop ends its watches (and its presence).
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(20), KeepAliveTimeout = TimeSpan.FromSeconds(10) });
        app.UseRouting();
        app.UseAuthentication();
        app.UseAuthorization();
        app.UseRateLimiter();
        foreach (var module in modules)
        {
            module.MapEndpoints(app);
        }
        VitalSigns.Map(app, options);
        app.MapHealthChecks("/health", new HealthCheckOptions
        {
            Predicate = VitalSigns.ForPlainHealth,
            ResponseWriter = (context, report) =>
            {
                context.Response.ContentType = "application/json";
                var status = report.Status switch
                {
                    Microsoft.Extensions.Diagnostics.HealthChecks.HealthStatus.Healthy => "ok",
                    // Serving reads, refusing writes (a full disk): still a running server.
                    Microsoft.Extensions.Diagnostics.HealthChecks.HealthStatus.Degraded => "degraded",
                    _ => "unhealthy",
                };
                // A start that set a damaged database aside says so here too, for whoever started the server.
                var notice = context.RequestServices.GetService<SqliteDataFolder>()?.Notice;
                return context.Response.WriteAsync(notice is null
                    ? $"{{\"status\":\"{status}\"}}"
                    : $"{{\"status\":\"{status}\",\"notice\":{System.Text.Json.JsonSerializer.Serialize(notice)}}}");
            },
        });
        app.MapFallback(context => ErrorReply.WriteAsync(context, StatusCodes.Status404NotFound, "not_found", "no such endpoint"));
        return app;
    }

    /// <summary>The database, once the settings are known to be good. The SQLite folder is checked and taken now,
    /// before anything writes to it; the container releases its lock.</summary>
    private static void AddDatabase(WebApplicationBuilder builder, ServerOptions options)
    {
        if (options.UsesPostgres)
        {
            builder.Services.AddSingleton<ServerDatabase>(_ => new PostgresDatabase(options.Postgres, options.PostgresPoolSize));
            return;
        }

        var folder = SqliteDataFolder.Open(options.DataDir, options.StartAfresh, Rooms.Auth.SigningKeyStartup.FileName);
        builder.Services.AddSingleton(_ => folder);
        builder.Services.AddSingleton<ServerDatabase>(_ => new SqliteDatabase(folder.Path, options.SqliteMaxSizeMegabytes));
    }

    /// <summary>Runs until <paramref name="cancellation"/> fires or the process is told to stop (Ctrl+C, SIGTERM,
    /// the idle shutdown); returns the process exit code.</summary>
    public static async Task<int> RunAsync(string[] args, CancellationToken cancellation)
    {
        WebApplication app;
        try
        {
            app = Build(args);
        }
        catch (Exception error) when (StartupFailure.Of(error) is { } failure)
        {
            return await StartupFailure.ReportAsync(failure);
        }
        await using (app)
        {
            try
            {
                await app.StartAsync(cancellation);
            }
            catch (Exception error) when (StartupFailure.Of(error) is { } failure)
            {
                return await StartupFailure.ReportAsync(failure);
            }
            await app.WaitForShutdownAsync(cancellation);
        }
        return 0;
    }

    /// <summary>The first address the started server listens on, e.g. http://127.0.0.1:5290.</summary>
    public static Uri ListeningAddress(WebApplication app)
    {
        // Call it only after the start: with port 0 the real port is known only once Kestrel has
        // bound it, and First throws if there is no address.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        return new Uri(addresses.First());
    }
}
