/*
 * Starts the program, either as a room server or as the windowed game. For the game it parses the
 * options, locks the data folder, opens the settings, creates the host with its engine, composes
 * the device's services and scenes on that engine, and runs the chosen scene. Each step relies on
 * the ones before it, and a failed check ends the program with a message: exit code 2 for a wrong
 * option, server setting or scene name, 1 for a data folder that could not be locked.
 */
using Stackline.Engine;
using Stackline.Engine.RaylibHost;
using Stackline.Game;
using System.Runtime.InteropServices;
using Stackline.Game.App;
using Stackline.Platform;

// The server word counts only as the first argument, and the rest goes to the server unparsed,
// because Options.Parse below is for the game alone.
if (args.Length > 0 && args[0] == Stackline.Platform.Online.ServerLaunch.ServeArgument)
{
    return await Stackline.Game.RoomServer.ServeRoomsEntry.RunAsync(args[1..]);
}

Options options;
try
{
    options = Options.Parse(args);
}
catch (ArgumentException e)
{
    // One line: which option is wrong and why.
    Console.Error.WriteLine($"Stackline: {e.Message} (--help lists the options)");
    return 2;
}

Stackline.Game.RoomServer.RoomServerChoice roomServer;
try
{
    roomServer = Stackline.Game.RoomServer.RoomServerSetup.Choose(options, Environment.GetEnvironmentVariable);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"Stackline: {Stackline.Game.RoomServer.RoomServerSetup.ServerVariable}: {e.Message}");
    return 2;
}

// Answered before the folder lock is taken, so the help also prints while a running game holds the
// data folder.
if (options.Help)
{
    Console.Write(OptionsHelp.Text());
    return 0;
}

// One game per data folder: a second one would save over the first one's statistics.
using var folderLock = DataFolderLock.TryAcquire(AppServices.DataFolder(options.DataDir), out var lockProblem);
if (folderLock == null)
{
    Console.Error.WriteLine($"Stackline: {lockProblem}");
    return 1;
}

var log = TextWriterLog.Console();
var store = AppServices.OpenStore(options.DataDir, log);
if (options.Language is { } language)
{
    // Kept as if chosen in the settings: every scene applies the stored language when it starts.
    store.SetInt(Stackline.Game.Screen.CardSkins.LanguageKey, language);
}

var random = options.Seed is { } seed ? new SystemRandomSource(seed) : new SystemRandomSource();
var resources = new ResourceLibrary(ResourceLibrary.DefaultRoot, log);

// Declared ahead of the host because the screenshot condition captures it, while the engine comes
// from the host itself. Until it is assigned below, the condition's null checks make it false.
GameEngine? engine = null;
using var host = new RaylibHost(
    new RaylibHostOptions
    {
        Width = options.Width,
        Height = options.Height,
        FitToMonitor = !options.WindowGiven,
        FontPath = Path.Combine(resources.Root, "Fonts", "DejaVuSans.ttf"),
        ScreenshotPath = options.ScreenshotPath,
        ScreenshotFolder = options.ScreenshotFolder,
        ScreenshotFrames = options.Frames,
        LogEachSlowFrame = options.LogSlowFrames,
        ScreenshotWhen = options.ScreenshotAfterEnd ? () => engine?.Scenes.FindObjectOfType<Stackline.Game.Screen.View>()?.winnerPanel is { ActiveSelf: true } : null,
    },
    log);

engine = host.Engine;
var credentials = AppServices.OpenCredentials(options.DataDir, log);
await using var rooms = Stackline.Game.RoomServer.RoomServerSetup.Connect(
    roomServer, Stackline.Game.RoomServer.RoomServerSetup.ChooseIdleMinutes(options, Environment.GetEnvironmentVariable), credentials, host.Engine.MainThread, log);
var context = CompositionRoot.Compose(
    host.Engine,
    new DeviceSetup
    {
        Store = store,
        Log = log,
        Random = random,
        Resources = resources,
        Links = new SystemLinkOpener(log),
        MoreGamesLink = options.MoreGamesLink ?? Environment.GetEnvironmentVariable("STACKLINE_MORE_GAMES") ?? string.Empty,
        Match = options.Match,
        Credentials = credentials,
        Online = rooms.Services,
        Lobby = options.Online,
        MatchInProgress = new FileTextSlot(AppServices.DataFolder(options.DataDir), Stackline.Game.Resume.InterruptedMatch.FileName, log),
        OnlineMatchInProgress = new FileTextSlot(AppServices.DataFolder(options.DataDir), Stackline.Game.Online.KeptOnlineMatch.FileName, log),
        Replays = new FileTextSlot(AppServices.DataFolder(options.DataDir), Stackline.Match.ReplayShelf.FileName, log),
    },
    out var catalog);
if (options.MoveSeconds is { } moveSeconds)
{
    host.Engine.Services.Set(new Stackline.Game.Screen.MoveTimerSetting(moveSeconds));
}

host.Engine.Services.Set(Stackline.Game.DebugConsole.ConsoleSettings.Load(AppServices.DataFolder(options.DataDir), log));
// The online game service lives on the same server as the rooms unless its own settings file says otherwise.
host.Engine.Services.Set(Stackline.Service.ServiceSettings.Load(AppServices.DataFolder(options.DataDir), log, roomServer.Address.Origin));
// Has to come after Compose, which registers the scenes; the message lists the names from the
// catalogue that Compose returned.
if (!host.Engine.Scenes.IsRegistered(options.Scene))
{
    Console.Error.WriteLine($"Stackline: no scene named '{options.Scene}' (known: {string.Join(", ", catalog.Names)})");
    return 2;
}

// SIGTERM and SIGINT end the game as closing its window does; a second one ends it at once.
var signals = 0;
void CloseLikeTheWindow(PosixSignalContext signal)
{
    // Signal handlers run outside the game's thread, so the count is atomic and Quit is posted to
    // the main thread. Both signals share the count: a SIGINT after a SIGTERM is the second one,
    // is not cancelled, and gets the system's default ending.
    if (Interlocked.Increment(ref signals) == 1)
    {
        signal.Cancel = true;
        log.Info($"{signal.Signal} received: closing");
        host.Engine.MainThread.Post(host.Engine.Quit);
    }
}

using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, CloseLikeTheWindow);
using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, CloseLikeTheWindow);

// The settings are saved inside this call, before the using declarations are released in reverse
// order: signal handlers, rooms, host, and the folder lock last. The save therefore still happens
// under the lock.
return AppServices.RunAndSave(() => host.Run(options.Scene), store, log);
