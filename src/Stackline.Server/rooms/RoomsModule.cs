using Stackline.Server.Hosting;
using Stackline.Server.Storage;

namespace Stackline.Server.Rooms;

/// <summary>Online rooms: anonymous sign-in and the document database the game's rooms live in.</summary>
public sealed class RoomsModule : IServerModule
{
    public string Name => "rooms";

    public IReadOnlyList<SchemaStep> Schema => [];

    public void AddServices(WebApplicationBuilder builder)
    {
    }

    public void MapEndpoints(WebApplication app)
    {
    }
}
