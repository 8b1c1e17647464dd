/*
 * Answers a game's current version from the configured options.
 */
using Microsoft.Extensions.Options;
using Models.GameInfo;
using Stackline.Service;

namespace Stackline.Server.Service.Http;

public static class GameEndpoints
{
    public static void Map(IEndpointRouteBuilder api)
    {
        // An unknown game is still HTTP 200, with version 0 and UNKNOWN_GAME, so a client must
        // read the status before the version.
        api.MapGet("/games/current-version/{gameId}/", (NumericId gameId, IOptions<GameServiceOptions> options) =>
            options.Value.TryGetCurrentVersion(gameId, out var version)
                ? ServiceReplies.Record(new CurrentVersion { current_version = version, status = ServiceStatus.OK })
                : ServiceReplies.Record(new CurrentVersion { current_version = 0, status = ServiceStatus.UNKNOWN_GAME }));
    }
}
