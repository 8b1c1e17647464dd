using System.Globalization;
using Stackline.Game.App;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.RoomServer;

/// <summary>
/// Chooses the room server and builds the device's client of it. The server is --online-server, else the setting
/// STACKLINE_ONLINE_SERVER, else the one on this machine (http://127.0.0.1:5290). A server on this machine that does
/// not answer when online play first needs it is started in the background (see <see cref="EmbeddedRoomServer"/>),
/// with its data under the user's data folder, shared by every window whatever its --data-dir. A window that never
/// goes online starts none.
/// </summary>
public static class RoomServerSetup
{
    public const string ServerVariable = "STACKLINE_ONLINE_SERVER";
    public const string IdleVariable = "STACKLINE_ROOMS_IDLE_MINUTES";
    public const string ServerFolderName = "rooms-server";
    public const double DefaultIdleMinutes = 10;

    /// <summary>The configured server: the option, else the setting, else loopback. A bad setting is an error, as a bad option is.</summary>
    public static RoomServerAddress ChooseAddress(Options options, Func<string, string?> environment)
    {
        if (options.OnlineServer is { } given)
        {
            return given;
        }

        var setting = environment(ServerVariable);
        return string.IsNullOrWhiteSpace(setting) ? RoomServerAddress.Loopback : RoomServerAddress.Parse(setting);
    }

    public static double ChooseIdleMinutes(Options options, Func<string, string?> environment) =>
        options.RoomsIdleMinutes
        ?? (double.TryParse(environment(IdleVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : DefaultIdleMinutes);

    /// <summary>The embedded server's data folder: beside the default player data, not inside a window's --data-dir.</summary>
    public static string ServerFolder() => Path.Combine(DataDirectory.Resolve([]), ServerFolderName);

    /// <summary>
    /// The device's room client. With a server on this machine, the first request checks that it answers and
    /// starts it when not, off the main thread; the requests wait for that.
    /// </summary>
    public static RoomsClient Connect(RoomServerAddress address, double idleMinutes, ICredentialStore credentials, IMainThreadDispatcher mainThread, ILog log)
    {
        Func<Task>? prepare = null;
        if (address.IsLoopback)
        {
            var embedded = new EmbeddedRoomServer(address, ServerFolder(), ServerLaunch.OfThisProcess(), log) { IdleMinutes = idleMinutes };
            prepare = () => embedded.EnsureRunningAsync();
        }

        log.Info($"Online rooms at {address}");
        return new RoomsClient(address, credentials, mainThread, log, prepareServer: prepare);
    }
}
