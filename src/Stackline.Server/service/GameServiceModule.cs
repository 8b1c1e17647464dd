/*
 * Wires the game service into the host in two steps: AddServices fills the container, then
 * MapEndpoints attaches the routes that use it. The authorization policy registered in the first
 * step guards the route group built in the second. Realtime notices depend on a relay and a hub
 * that refer to each other, so the hub's factory links them and a hosted service makes that happen
 * before the relay starts.
 */
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.RateLimiting;
using Stackline.Server.Hosting;
using Stackline.Server.Service.Accounts;
using Stackline.Server.Service.Friends;
using Stackline.Server.Service.Http;
using Stackline.Server.Service.Matches;
using Stackline.Server.Service.Realtime;
using Stackline.Server.Service.Storage;
using Stackline.Server.Storage;
using Stackline.Service;

namespace Stackline.Server.Service;

/// <summary>The online game service: accounts, matches, friends, game versions under "/api/", and the realtime
/// channel under "/ws/room/".</summary>
public sealed class GameServiceModule : IServerModule
{
    public const string AuthorizationPolicy = "service";

    public string Name => "service";

    public IReadOnlyList<SchemaStep> Schema => GameServiceSchema.Steps;

    public void AddServices(WebApplicationBuilder builder)
    {
        var services = builder.Services;
        services.AddOptions<GameServiceOptions>().Bind(builder.Configuration.GetSection(GameServiceOptions.Section));
        services.AddSingleton<IGameServiceStore, SqlGameServiceStore>();
        services.AddSingleton<ServiceLimits>();
        // Bound by hand because the limiter policies need values while the container is still
        // being built. Get returns null when the section is absent, and the class defaults then
        // apply, such as 10 attempts per account in 60 seconds.
        var settings = builder.Configuration.GetSection(GameServiceOptions.Section).Get<GameServiceOptions>() ?? new GameServiceOptions();
        services.Configure<RateLimiterOptions>(limiter => ServiceLimits.AddPolicies(limiter, settings));
        // Two schemes and no default: each runs only on the routes whose policy names it.
        services.AddAuthentication()
            .AddScheme<AuthenticationSchemeOptions, ServiceTokenHandler>(ServiceTokenHandler.SchemeName, null);
        services.AddAuthorizationBuilder().AddPolicy(AuthorizationPolicy, policy =>
            policy.AddAuthenticationSchemes(ServiceTokenHandler.SchemeName).RequireAuthenticatedUser());
        services.AddSingleton<AccountService>();
        services.AddSingleton<MatchService>();
        services.AddSingleton<FriendService>();
        // The database type decides: PostgreSQL gets a relay built around that same database
        // object, any other database gets NoRelay.
        services.AddSingleton<IChannelRelay>(provider => provider.GetRequiredService<ServerDatabase>() is PostgresDatabase postgres
            ? ActivatorUtilities.CreateInstance<PostgresChannelRelay>(provider, postgres)
            : new NoRelay());
        services.AddSingleton(provider =>
        {
            var relay = provider.GetRequiredService<IChannelRelay>();
            var hub = new ChannelHub(relay);
            // The hub needs the relay in its constructor, so the relay can only receive the hub
            // afterwards. Until something resolves ChannelHub, the relay's Hub stays unset by this
            // code.
            if (relay is PostgresChannelRelay postgres)
            {
                postgres.Hub = hub;
            }

            return hub;
        });
        services.AddHostedService<RelayStartup>();
    }

    public void MapEndpoints(WebApplication app)
    {
        var api = app.MapGroup("/api").WithMetadata(ServiceReplies.Form);
        NumericId.Check(api);
        // The empty prefix leaves paths under "/api" unchanged and adds only the login
        // requirement. Routes mapped on api itself don't inherit it, which is why accounts receive
        // both groups.
        var signedIn = api.MapGroup("").RequireAuthorization(AuthorizationPolicy);
        AccountEndpoints.Map(api, signedIn);
        MatchEndpoints.Map(signedIn);
        FriendEndpoints.Map(signedIn);
        GameEndpoints.Map(api);
        // Runs only when no other route matches, and sits on api so that an unknown path gets this
        // answer without a login.
        api.MapFallback(() => ServiceReplies.Error(StatusCodes.Status404NotFound, ServiceStatus.ENDPOINT_DOES_NOT_EXIST));
        // Mapped on app, outside the group, so it needs the reply metadata attached separately.
        ChannelEndpoint.Map(app).WithMetadata(ServiceReplies.Form);
    }

    /// <summary>Runs the PostgreSQL relay's listening loop when there is one.</summary>
    private sealed class RelayStartup(IChannelRelay relay, ChannelHub hub) : IHostedService
    {
        public Task StartAsync(CancellationToken cancellationToken)
        {
            // Taking the hub as a dependency runs its factory, which sets the relay's Hub before
            // StartAsync is called below.
            _ = hub;
            return relay is PostgresChannelRelay postgres ? postgres.StartAsync(cancellationToken) : Task.CompletedTask;
        }

        public Task StopAsync(CancellationToken cancellationToken) =>
            relay is PostgresChannelRelay postgres ? postgres.StopAsync(cancellationToken) : Task.CompletedTask;
    }
}
