using System.Globalization;
using Stackline.Game.App;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.RoomServer;

/// <summary>
/// Chooses the room server and builds the device's client of it. The server is --online-server, else the setting
/// STACKLINE_ONLINE_SERVER, else the game's own on this machine (http://127.0.0.1:5290). Only that default is ever
/// started, in the background when nothing holds its port as online play first needs it (see
/// <see cref="EmbeddedRoomServer"/>), with its data under the user's data folder, shared by every window whatever its
/// --data-dir; a server given by address is waited for instead (<see cref="GivenRoomServer"/>). A window that never
/// goes online starts none.
/// </summary>
public static class RoomServerSetup
{
    public const string ServerVariable = "STACKLINE_ONLINE_SERVER";
    public const string IdleVariable = "STACKLINE_ROOMS_IDLE_MINUTES";
    public const string ServerFolderName = "rooms-server";
    public const double DefaultIdleMinutes = 10;

    /// <summary>The configured server: the option, else the setting, else loopback. A bad setting is an error, as a bad option is.</summary>
    public static RoomServerAddress ChooseAddress(Options options, Func<string, string?> environment) => Choose(options, environment).Address;

    /// <summary>The configured server, and whether it was given (by the option or the setting) rather than the default.</summary>
    public static RoomServerChoice Choose(Options options, Func<string, string?> environment)
    {
        if (options.OnlineServer is { } given)
        {
            return new RoomServerChoice(given, Given: true);
        }

        var setting = environment(ServerVariable);
        return string.IsNullOrWhiteSpace(setting)
            ? new RoomServerChoice(RoomServerAddress.Loopback, Given: false)
            : new RoomServerChoice(RoomServerAddress.Parse(setting), Given: true);
    }

    public static double ChooseIdleMinutes(Options options, Func<string, string?> environment) =>
        options.RoomsIdleMinutes
        ?? (double.TryParse(environment(IdleVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : DefaultIdleMinutes);

    /// <summary>The embedded server's data folder: beside the default player data, not inside a window's --data-dir.</summary>
    public static string ServerFolder() => Path.Combine(DataDirectory.Resolve([]), ServerFolderName);

    /// <summary>
    /// The device's room client. With the default server, the first request (and one that found no server) looks
    /// whether anything holds its port and starts it when not, off the main thread; the requests wait for that.
    /// With a given server, they look whether it answers and say so when not.
    /// </summary>
    public static RoomsClient Connect(RoomServerChoice choice, double idleMinutes, ICredentialStore credentials, IMainThreadDispatcher mainThread, ILog log,
        RetrySettings? retry = null)
    {
        var address = choice.Address;
        Func<Task> prepare;
        Func<string?> notice = () => null;
        if (choice.Given)
        {
            var given = new GivenRoomServer(address, log);
            prepare = given.CheckAsync;
        }
        else
        {
            var embedded = new EmbeddedRoomServer(address, ServerFolder(), ServerLaunch.OfThisProcess(), log) { IdleMinutes = idleMinutes };
            prepare = () => embedded.EnsureRunningAsync();
            notice = () => embedded.Notice;
        }

        log.Info($"Online rooms at {address}");
        return new RoomsClient(address, credentials, mainThread, log, retry, prepareServer: prepare, serverNotice: notice);
    }
}

/// <summary>The room server to use, and whether the player named it (then it is never started here).</summary>
public sealed record RoomServerChoice(RoomServerAddress Address, bool Given);
