using Stackline.Server.Storage;

namespace Stackline.Server.Hosting;

/// <summary>One part of the server (rooms, the game service): its services, its tables and its endpoints.</summary>
public interface IServerModule
{
    /// <summary>Short lower-case name; also the key under which the module's schema version is kept.</summary>
    string Name { get; }

    /// <summary>Schema upgrades in ascending version order; each is applied once, at start.</summary>
    IReadOnlyList<SchemaStep> Schema { get; }

    void AddServices(WebApplicationBuilder builder);

    /// <summary>Refuses settings that cannot work, before anything starts (a <see cref="StartupException"/>).</summary>
    void CheckConfiguration(IConfiguration configuration)
    {
    }

    void MapEndpoints(WebApplication app);
}
