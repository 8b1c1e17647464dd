/*
 * Drives the online lobby of a headless device as a player would, so tests can put several devices
 * on one shared room database. Each device builds its own menu host with a fresh store, and its
 * helpers press controls, type and step frames on that host. Devices.RunUntil interleaves the
 * devices frame by frame, so one can react to what another wrote while both keep running.
 */
using Stackline.Engine;
using Stackline.Game.Menus;
using Stackline.Game.Online;
using Stackline.Game.Tests.Menus;
using Stackline.Platform;
using Stackline.Platform.Online;
using Stackline.TestSupport.Online;

namespace Stackline.Game.Tests.Online;

/// <summary>One device in the menu: its own host, store, sign-in and handle on a shared room database.</summary>
public sealed class LobbyDevice
{
    public LobbyDevice(IDocumentDatabase shared, string userId, IRandomSource? random = null, Func<string?>? serverNotice = null)
    {
        Menu = new MenuHost(new MemoryKeyValueStore(), online: engine =>
        {
            // Assigned only when the host asks for its online services; until then the property is
            // null despite its type.
            SignIn = new MemorySignIn(engine.MainThread, userId);
            // A memory database is used through a handle on this engine's main thread, any other
            // as given.
            var db = shared is MemoryDocumentDatabase memory ? memory.ForDevice(engine.MainThread) : shared;
            return new OnlineServices(SignIn, db) { ServerNotice = serverNotice ?? (() => null) };
        }, random: random);
        UserId = userId;
    }

    public MenuHost Menu { get; }

    public MemorySignIn SignIn { get; private set; } = null!;

    public string UserId { get; }

    public HeadlessHost Host => Menu.Host;

    public IKeyValueStore Store => Menu.Store;

    public OnlinePanel.Controls Lobby => Menu.Menu.Online;

    public MatchCreator Creator => Lobby.Creator;

    public IEnumerable<string> LogLines => ((RecordingLog)Host.Log).Lines.Select(l => l.Message);

    public void OpenLobby() => Menu.Press(Menu.Menu.Main.Online);

    public void Create() => Menu.Press(Lobby.Create);

    public void OpenJoin() => Menu.Press(Lobby.Join);

    /// <summary>Clicks the code field and types into it.</summary>
    public void TypeCode(string text)
    {
        Host.Click(Lobby.CodeField.Owner);
        Host.Type(text);
        Host.RunFrames(1);
    }

    public void Run(int frames = 1) => Host.RunFrames(frames);
}

public static class Devices
{
    /// <summary>Steps every device one frame at a time until the condition holds (at most <paramref name="frames"/>).</summary>
    public static bool RunUntil(Func<bool> condition, int frames, params LobbyDevice[] devices)
    {
        // A condition that already holds costs no frame; the check after the loop counts the last
        // round too.
        for (var i = 0; i < frames && !condition(); i++)
        {
            foreach (var d in devices)
            {
                d.Run();
            }
        }

        return condition();
    }
}
