using Stackline.Server.Rooms;
using Stackline.Server.Service;

namespace Stackline.Server.Hosting;

/// <summary>The modules this server is made of, in the order their schemas are applied and endpoints mapped. A new
/// module lives in a folder of its own (rooms/, service/) and adds one line here.</summary>
public static class ServerModules
{
    public static IReadOnlyList<IServerModule> All() =>
    [
        new RoomsModule(),
        new GameServiceModule(),
    ];
}
