using Models;
using Stackline.Platform;
using UseCases;

namespace Stackline.Match;

/// <summary>The match: owns the one state, deals, and applies the rules to every card and turn change.</summary>
public sealed partial class Controller
{
    public GameState gameState;
    public SubtractiveRandom randomNum;
    public int lastIndex;
    public int lastX;
    public int lastY;
    public bool online;
    public IMatchScreen view;
    public COLOR localPlayerColor = COLOR.BLUE;

    /// <summary>How the Expert level thinks in this match; the game gives it a worker thread and a clock.</summary>
    public ExpertThinker expertThinker = ExpertThinker.Fixed;

    /// <summary>The Expert's latest search in this match (done or under way), for whoever waits on it.</summary>
    public Task? ExpertThinking { get; private set; }

    /// <summary>When set, every accepted placement is added to it (see <see cref="DecisionRecorded"/>).</summary>
    public MatchRecord? record;

    /// <summary>The service match log of a match set up from a <see cref="Models.Match.MatchDetail"/>; none on the game screen.</summary>
    public OnlineSDK.ServerController? serverController;

    private readonly GameServices _services;

    public Controller(int seed, IMatchScreen _view)
        : this(seed, _view, GameServices.Current)
    {
    }

    public Controller(int seed, IMatchScreen _view, GameServices services)
    {
        _services = services;
        var blueDeck = DeckManager.GenerateNewDeck(COLOR.BLUE);
        var orangeDeck = DeckManager.GenerateNewDeck(COLOR.ORANGE);
        gameState = new GameState(blueDeck, orangeDeck, 1);
        randomNum = new SubtractiveRandom(seed);
        online = false;
        view = _view;
        view.TempMethod(seed);
        view.ShowTurnPanel(true);
    }

    /// <summary>
    /// A match of the online service: the same decks, the first turn from the match's <c>current_player</c>, the
    /// generator seeded with its seed, and a service match log that every card played is reported to. No game screen
    /// is linked, and shuffling and dealing are the caller's.
    /// </summary>
    public Controller(Models.Match.MatchDetail matchDetail)
        : this(matchDetail, GameServices.Current)
    {
    }

    public Controller(Models.Match.MatchDetail matchDetail, GameServices services)
    {
        _services = services;
        gameState = new GameState(DeckManager.GenerateNewDeck(COLOR.BLUE), DeckManager.GenerateNewDeck(COLOR.ORANGE), matchDetail.current_player);
        randomNum = new SubtractiveRandom(matchDetail.seed);
        serverController = new OnlineSDK.ServerController(matchDetail, services.Log);
        online = true;
        view = new HeadlessMatchScreen { controller = this };
    }

    public GameServices Services => _services;

    /// <summary>Raised after a decision joined <see cref="record"/> (a placement here, a duel bout from the screen).</summary>
    public event Action<MatchRecord>? DecisionRecorded;

    /// <summary>Raised once, when the match gets its winner (the winner and <see cref="IMatchScreen.victoryCondition"/> are set).</summary>
    public event Action? MatchOver;

    /// <summary>Adds a decided or tied duel bout, BLUE's pick first, to the record.</summary>
    public void RecordBout(PlayerChoice blue, PlayerChoice orange)
    {
        if (record != null)
        {
            record.Bouts.Add(new RecordedBout(blue, orange));
            DecisionRecorded?.Invoke(record);
        }
    }

    /// <summary>Blue first, one generator: 52 steps in all, identical on both devices.</summary>
    public void ShuffleDecks()
    {
        gameState.blueDeck.Shuffle(randomNum);
        gameState.orangeDeck.Shuffle(randomNum);
    }

    public void SetHands()
    {
        GiveNewHand(gameState.players[0]);
        GiveNewHand(gameState.players[1]);
    }

    public void GiveNewHand(Player player)
    {
        var deck = DeckOf(player);
        for (var i = 0; i < player.maxHandSize; i++)
        {
            GiveCardToPlayerFromDeck(player, deck);
        }
    }

    public void GiveCardToPlayerFromDeck(Player player, List<Card> deck)
    {
        if (deck.Count > 0 && PlayerHandManager.GiveCardToPlayer(player, deck[0]))
        {
            deck.RemoveAt(0);
        }
    }

    public void LastCardspaceTaken(int newNum) => lastIndex = newNum;

    public void setPlayerColor(COLOR _color) => localPlayerColor = _color;

    public static string GetActionParameterString(int handIndex, int boardXcoord, int boardYcoord) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{handIndex},{boardXcoord},{boardYcoord}");

    private List<Card> DeckOf(Player player) =>
        player.playerColor == COLOR.BLUE ? gameState.blueDeck : gameState.orangeDeck;
}
