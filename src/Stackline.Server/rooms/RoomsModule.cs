/*
 * Wires online rooms into the server: storage schema, services, bearer sign-in, rate limit and
 * routes. AddServices works on the builder and so runs before MapEndpoints, which needs the built
 * application. The two policy constants join them: AddServices registers a policy under each name,
 * and endpoint groups such as AnyoneEndpoints ask for it by that name. CheckConfiguration needs no
 * service container, only the configuration and the data folder.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.RateLimiting;
using Stackline.Server.Hosting;
using Stackline.Server.Rooms.Anyone;
using Stackline.Server.Rooms.Auth;
using Stackline.Server.Rooms.Documents;
using Stackline.Server.Rooms.Presence;
using Stackline.Server.Rooms.Watch;
using Stackline.Server.Storage;

namespace Stackline.Server.Rooms;

/// <summary>Online rooms: anonymous sign-in and the document database the game's rooms live in.</summary>
public sealed class RoomsModule : IServerModule
{
    /// <summary>
    /// Authorization and rate limiting keep separate policy tables, so the same text in both
    /// constants does not clash.
    /// </summary>
    public const string AuthorizationPolicy = "rooms";
    public const string RateLimitPolicy = "rooms";

    public string Name => "rooms";

    public IReadOnlyList<SchemaStep> Schema => [.. DocumentStore.Schema, WaitingList.Schema];

    public void AddServices(WebApplicationBuilder builder)
    {
        var section = builder.Configuration.GetSection(RoomsOptions.Section);
        builder.Services.AddOptions<RoomsOptions>().Bind(section);
        // The section is read a second time because the rate limiter below needs the values during
        // registration, before options can be injected. Without a "Rooms" section the defaults
        // apply.
        var options = section.Get<RoomsOptions>() ?? new RoomsOptions();

        builder.Services.AddSingleton<TokenSigner>();
        builder.Services.AddSingleton<AnonymousAccounts>();
        builder.Services.AddHostedService<SigningKeyStartup>();
        builder.Services.AddSingleton<DocumentStore>();
        builder.Services.AddSingleton<RoomQuotas>();
        builder.Services.AddSingleton<WatchHub>();
        builder.Services.AddSingleton<PresenceBoard>();
        builder.Services.AddSingleton<WaitingList>();
        var postgres = builder.Configuration.GetSection(ServerOptions.Section).Get<ServerOptions>()?.UsesPostgres == true;
        // Both branches register IChangeAnnouncer and IPresenceRelay, so their consumers resolve
        // with either database. A new interface of this kind needs a registration in each branch.
        if (postgres)
        {
            builder.Services.AddSingleton<PostgresChanges>();
            // Forwards to the singleton above, so the class and its interface resolve to one
            // instance; naming the class as the implementation here would create a second.
            builder.Services.AddSingleton<IChangeAnnouncer>(services => services.GetRequiredService<PostgresChanges>());
            builder.Services.AddHostedService<PostgresChangeListener>();
            builder.Services.AddHostedService<PostgresNotifier>();
            builder.Services.AddSingleton<PostgresPresence>();
            builder.Services.AddSingleton<IPresenceRelay>(services => services.GetRequiredService<PostgresPresence>());
            builder.Services.AddHostedService<PostgresPresenceService>();
        }
        else
        {
            builder.Services.AddSingleton<IChangeAnnouncer, NoAnnouncer>();
            builder.Services.AddSingleton<IPresenceRelay, NoPresenceRelay>();
        }

        builder.Services.AddAuthentication()
            .AddScheme<AuthenticationSchemeOptions, BearerTokenHandler>(BearerTokenHandler.SchemeName, null);
        builder.Services.AddAuthorizationBuilder()
            .AddPolicy(AuthorizationPolicy, policy => policy.AddAuthenticationSchemes(BearerTokenHandler.SchemeName).RequireAuthenticatedUser());
        builder.Services.Configure<RateLimiterOptions>(limiter => limiter.AddPolicy(RateLimitPolicy, context =>
        {
            // The prefixes keep a user id and an address with the same text in separate buckets.
            // Without a uid, callers from one address share a bucket.
            var caller = context.User.Uid() is { } uid ? "user:" + uid : "address:" + context.Connection.RemoteIpAddress;
            // The factory runs when a caller has no bucket yet, and the new bucket starts full.
            // With the default settings a caller may send 40 requests at once, then regains one
            // every 1/20 s = 50 ms and is back at 40 after 2 s idle.
            return RateLimitPartition.Get(caller, _ => new ClockTokenBucket(options.RequestBurst, options.RequestsPerSecond, TimeProvider.System));
        }));
    }

    /// <summary>The signing key, configured or generated earlier, is checked before the schema is touched.</summary>
    public void CheckConfiguration(IConfiguration configuration)
    {
        // A configured key takes precedence: once it is checked, the key file is not looked at. A
        // blank setting counts as none.
        var configured = configuration.GetSection(RoomsOptions.Section)[nameof(RoomsOptions.SigningKey)];
        if (!string.IsNullOrWhiteSpace(configured))
        {
            SigningKeyStartup.Check(configured, "the Rooms:SigningKey setting");
            return;
        }

        var server = configuration.GetSection(ServerOptions.Section).Get<ServerOptions>() ?? new ServerOptions();
        var file = Path.Combine(server.DataDir, SigningKeyStartup.FileName);
        // A missing file passes, since the key may not have been generated yet. With PostgreSQL
        // the file is not consulted.
        if (!server.UsesPostgres && File.Exists(file))
        {
            SigningKeyStartup.Check(File.ReadAllText(file), "the signing key file " + file);
        }
    }

    public void MapEndpoints(WebApplication app)
    {
        SignInEndpoints.Map(app);
        DocumentEndpoints.Map(app);
        WatchEndpoint.Map(app);
        AnyoneEndpoints.Map(app);
    }
}
