using Models;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Screen;
using Stackline.Game.Shell;
using Stackline.Game.Tests.Shell;
using Stackline.Match;
using Stackline.Platform;

namespace Stackline.Game.Tests.Screen;

/// <summary>
/// The real "GameScreenLocal" in a headless host with the game's resources, texts and (silent) audio, opened as the
/// command line opens it, over <paramref name="store"/> (a fresh memory store unless given). The seed is 123 unless
/// given (blue hand SCISSORS, PAPER, SCISSORS; orange SCISSORS, SCISSORS, ROCK); the duel's random picks come from
/// <paramref name="duelPicks"/>. <paramref name="scene"/> opens another scene first (the menu), as a run would.
/// <paramref name="online"/> opens an online match (no room behind it) as this device's colour; <see cref="View.onlineTest"/>
/// can then be given a stand-in.
/// </summary>
public sealed class MatchHost
{
    public MatchHost(bool cpu, int difficulty = 0, int[]? duelPicks = null, int width = 1080, int height = 1920, int seed = 123,
        IKeyValueStore? store = null, string scene = GameScreenScene.Name, COLOR? online = null, bool autoPlay = false, ITextSlot? matchInProgress = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        Host = new HeadlessHost(width, height);
        Audio = new AudioSystem(new SilentAudioDevice());
        Random = new MatchRandom(duelPicks ?? [0, 1], seed);
        CompositionRoot.Compose(Host.Engine, new DeviceSetup
        {
            Store = Store,
            Log = Host.Log,
            Random = Random,
            Audio = Audio,
            Match = new MatchStart(cpu, difficulty, autoPlay),
            MatchInProgress = matchInProgress,
        });
        if (online is { } colour)
        {
            // The menus leave the run's loader set for an online match and the device's colour in the store.
            Store.SetString(Stackline.Game.Online.MatchCreator.PlayerColorKey, colour == COLOR.ORANGE ? "orange" : "blue");
            Host.Register("Boot", boot => StandInScenes.AddLevelLoader(boot).onlineMatch = true);
            Host.Open("Boot");
        }

        Host.Open(scene);
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }

    public IKeyValueStore Store { get; }

    public AudioSystem Audio { get; }

    public MatchRandom Random { get; }

    public RecordingLog Log => (RecordingLog)Host.Log;

    public View View => Host.Engine.Scenes.FindObjectOfType<View>()!;

    public Controller Match => View.controller!;

    public GameState State => Match.gameState;

    public ScreenObject Slot(int i) => View.hand[i]!;

    public ScreenObject Cell(int i) => View.board[i];

    public CardAnimations Slide(int i) => Slot(i).GetComponent<CardAnimations>()!;

    public bool SlotUsable(int i) => Slot(i).ActiveInHierarchy && Slot(i).GetComponent<DragCard>()!.Enabled;

    public string? PreviewState(int cell) => Cell(cell).GetComponent<DropCard>()!.anim!.CurrentStateName;

    public string? SlotState(int slot) => Slot(slot).GetComponent<Engine.Animation.Animator>()!.CurrentStateName;

    /// <summary>Lets the duel run out: the random picks are made at 0, the result stays 2 s, then the panel closes.</summary>
    public void FinishDuel() => Host.AdvanceBy(3.0 + 2.0 + 1.0);

    public void Drop(int slot, int cell) => Host.Drag(Slot(slot), Cell(cell));

    /// <summary>
    /// Sets both hands and the board's cards (cell, colour, type) and empties both decks, then redraws: a match
    /// brought to the position a test needs, played on from there through the screen.
    /// </summary>
    public void Arrange(TYPE[] blueHand, TYPE[] orangeHand, params (int Cell, COLOR Color, TYPE Type)[] board)
    {
        State.blueDeck.Clear();
        State.orangeDeck.Clear();
        foreach (var (player, types) in new[] { (State.players[0], blueHand), (State.players[1], orangeHand) })
        {
            player.hand.Clear();
            player.hand.AddRange(types.Select(t => new Card(player.playerColor, t)));
        }

        foreach (var (cell, color, type) in board)
        {
            State.board[cell / 3, cell % 3].Add(new Card(color, type));
        }

        View.UpdateHandView();
        View.UpdateBoardView();
    }

    /// <summary>The texts on screen in the last frame drawn.</summary>
    public IReadOnlyList<string> TextsShown => Host.Renderer.TextsDrawn;

    public int CardsOnBoard() => State.board.Cast<List<Card>>().Sum(c => c.Count);

    public ScreenObject Find(string name) =>
        Host.Engine.Scenes.Active!.Roots.Select(r => FindIn(r, name)).FirstOrDefault(o => o != null)
        ?? throw new InvalidOperationException($"no object named {name}");

    private static ScreenObject? FindIn(ScreenObject o, string name)
    {
        if (o.Name == name)
        {
            return o;
        }

        foreach (var child in o.Children)
        {
            if (FindIn(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}

/// <summary>The seed draw answers the given seed; duel picks come from a script; anything else (the computer) from a fixed generator.</summary>
public sealed class MatchRandom(int[] duelPicks, int seed = 123) : IRandomSource
{
    private readonly Random _rest = new(7);
    private int _next;

    public int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive == 123 && maxExclusive == 999)
        {
            return seed;
        }

        if (minInclusive == 0 && maxExclusive == 3 && _next < duelPicks.Length)
        {
            return duelPicks[_next++];
        }

        return _rest.Next(minInclusive, maxExclusive);
    }
}
