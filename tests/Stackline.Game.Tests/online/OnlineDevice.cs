using System.Text;
using Models;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Online;
using Stackline.Game.Screen;
using Stackline.Game.Tests.Screen;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.Tests.Online;

/// <summary>
/// One device of an online match: its own headless host, store and room-service handles, with the game's real
/// scenes ("MainScene" with its lobby, "GameScreenLocal"), driven by clicks, typing and drags.
/// </summary>
public sealed class OnlineDevice
{
    public OnlineDevice(string name, Func<GameEngine, OnlineServices> online, int seed = 5, LobbyStart? start = null, DeviceData? data = null)
    {
        Name = name;
        Store = data?.Store ?? new MemoryKeyValueStore();
        Host = new HeadlessHost();
        // Composed as the game is, the replay shelf and the interrupted-match slots included. A restart finds again
        // in the data folder what the closed game kept: the online match, read by the wall clock.
        var context = CompositionRoot.Compose(Host.Engine, new DeviceSetup
        {
            Store = Store,
            Log = Host.Log,
            Random = new MatchRandom([], seed),
            Audio = new AudioSystem(new SilentAudioDevice()),
            Online = online(Host.Engine),
            OnlineMatchInProgress = data?.OnlineMatch,
            Clock = data?.Clock,

            // As the command line leaves them: the lobby's step, and the match playing itself under --autoplay.
            Lobby = start,
            Match = start == null ? null : new MatchStart(false, 0, start.AutoPlay),
        });
        Services = context.Online!;
        Host.Open("MainScene");
        Host.RunFrames(2);
    }

    public string Name { get; }

    /// <summary>
    /// The room's work in flight, when its answers take real time: the two-device steps below hold this device's
    /// clock until the answers have arrived.
    /// </summary>
    public NetworkWork? Network { get; init; }

    public HeadlessHost Host { get; }

    public IKeyValueStore Store { get; }

    public OnlineServices Services { get; }

    public string Scene => Host.Engine.Scenes.ActiveSceneName;

    public MatchCreator Lobby => Host.Engine.Scenes.FindObjectOfType<MatchCreator>()!;

    public View View => Host.Engine.Scenes.FindObjectOfType<View>()!;

    public QLXOnlineTest Sync => Host.Engine.Scenes.FindObjectOfType<QLXOnlineTest>()!;

    public GameState State => View.controller!.gameState;

    public IEnumerable<string> Lines => ((RecordingLog)Host.Log).Lines.Select(l => l.Message);

    public bool InMatch => Scene == GameScreenScene.Name && Host.Engine.Scenes.FindObjectOfType<View>() is { controller: not null };

    public bool MyTurn => InMatch && !State.winner && State.GetCurrentPlayer().playerColor == View.localPlayer
        && View.turnManagerScreen is not { IsActiveAndEnabled: true } && AutoPlayer.HandUsable(View.controller, View.Parts.Hand);

    public void Click(string path) => Host.Click(Find(path));

    public void Click(ScreenObject o) => Host.Click(o);

    public void TypeCode(string text)
    {
        Click("CodeField");
        Host.Type(text);
        Host.RunFrames(1);
    }

    /// <summary>A pick button of the duel panel: 0 Rock, 1 Scissors, 2 Paper.</summary>
    public void Pick(int choice) => Host.Click(View.turnManagerScreen!.buttons[choice]!);

    public void Drop(int slot, int cell) => Host.Drag(View.hand[slot]!, View.board[cell]);

    /// <summary>The whole match as this device holds it: turn, winner, every stack, both hands and decks.</summary>
    public string Fingerprint()
    {
        var s = State;
        var text = new StringBuilder();
        text.Append(s.GetSHA256Hash()).Append(" board");
        foreach (var stack in s.board)
        {
            text.Append(' ').Append(string.Join('/', stack.Select(Code)));
        }

        foreach (var p in s.players)
        {
            text.Append(" hand ").Append(string.Join(',', p.hand.Select(Code)));
        }

        text.Append(" decks ").Append(string.Join(',', s.blueDeck.Select(Code))).Append(' ').Append(string.Join(',', s.orangeDeck.Select(Code)));
        return text.ToString();
    }

    /// <summary>The object of the active scene at a path of names ("Create", "OnlinePanel/Card/Join/JoinRoom").</summary>
    public ScreenObject Find(string path)
    {
        var names = path.Split('/');
        foreach (var root in Host.Engine.Scenes.Active!.Roots)
        {
            if (FindIn(root, names) is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"{Name}: no object at {path}");
    }

    private static ScreenObject? FindIn(ScreenObject o, string[] names)
    {
        if (o.Name == names[^1] && Matches(o, names))
        {
            return o;
        }

        foreach (var child in o.Children)
        {
            if (FindIn(child, names) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static bool Matches(ScreenObject o, string[] names)
    {
        var at = o;
        for (var i = names.Length - 1; i >= 0; i--)
        {
            if (at == null || at.Name != names[i])
            {
                return false;
            }

            at = at.Parent;
        }

        return true;
    }

    private static string Code(Card c) => $"{(c.color == COLOR.BLUE ? 'B' : 'O')}{(int)c.type}";
}

/// <summary>A device's data folder as far as a restart is concerned: its store, its kept online match, and the wall clock.</summary>
public sealed class DeviceData(TestClock clock)
{
    public MemoryKeyValueStore Store { get; } = new();

    public MemoryTextSlot OnlineMatch { get; } = new();

    public TestClock Clock { get; } = clock;
}

/// <summary>A wall clock that moves only when the test says so.</summary>
public sealed class TestClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(double seconds) => Now += TimeSpan.FromSeconds(seconds);
}

public static class OnlineDevices
{
    /// <summary>How long the room server may take to answer before a test says it does not (a failure, never a pass).</summary>
    private static readonly TimeSpan NoAnswer = TimeSpan.FromSeconds(120);

    /// <summary>Steps both devices a frame at a time until the condition holds; false if it never did within <paramref name="seconds"/> of game time.</summary>
    public static bool RunUntil(this (OnlineDevice A, OnlineDevice B) d, Func<bool> condition, double seconds = 10)
    {
        var frames = (int)(seconds * 60);
        Settle(d);
        for (var i = 0; i < frames && !condition(); i++)
        {
            d.A.Host.RunFrames(1);
            d.B.Host.RunFrames(1);
            Settle(d);
        }

        return condition();
    }

    public static void Run(this (OnlineDevice A, OnlineDevice B) d, double seconds)
    {
        Settle(d);
        for (var i = 0; i < (int)(seconds * 60); i++)
        {
            d.A.Host.RunFrames(1);
            d.B.Host.RunFrames(1);
            Settle(d);
        }
    }

    /// <summary>
    /// Holds both clocks while the room server works: answers that arrive are handed over in frames of no game
    /// time, so the network's delay, whatever the machine's load, never passes as game time on one device alone.
    /// </summary>
    private static void Settle((OnlineDevice A, OnlineDevice B) d)
    {
        if ((d.A.Network ?? d.B.Network) is not { } work)
        {
            return;
        }

        var waiting = System.Diagnostics.Stopwatch.StartNew();
        while (!work.Settled)
        {
            if (d.A.Host.Engine.MainThread.Pending > 0 || d.B.Host.Engine.MainThread.Pending > 0)
            {
                d.A.Host.RunFrame(0);
                d.B.Host.RunFrame(0);
                continue;
            }

            if (waiting.Elapsed > NoAnswer)
            {
                throw new TimeoutException($"the room server left work unanswered for {NoAnswer.TotalSeconds:0} s: {work.Outstanding}");
            }

            Thread.Sleep(1);
        }
    }
}
