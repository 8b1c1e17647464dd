/*
 * Wires a real controller to in-memory services and a recording screen, then lets a test overwrite
 * the dealt position. With replaces the board, hands and decks in one call, and Play turns a cell
 * number into the column and row the controller expects.
 */
using Models;
using Stackline.Core.Tests.Support;
using Stackline.Match;
using Stackline.Platform;

namespace Stackline.Core.Tests.Match;

/// <summary>A controller on a recording screen with a board and hands the test sets.</summary>
public sealed class MatchFixture
{
    public MatchFixture(bool cpu = false, int difficulty = 0, int seed = 123)
    {
        // The controller needs the screen at construction and the screen needs the controller to
        // place cards, so the link back is set last.
        Screen = new RecordingScreen { cpumatch = cpu, cpuDifficulty = difficulty };
        Services = new GameServices(Store, new ScriptedRandom(0), new ManualStopwatchFactory(), Log);
        Controller = new Controller(seed, Screen, Services);
        Screen.controller = Controller;
    }

    public RecordingScreen Screen { get; }

    public MemoryStore Store { get; } = new();

    public ListLog Log { get; } = new();

    public GameServices Services { get; }

    public Controller Controller { get; }

    public GameState State => Controller.gameState;

    /// <summary>Board in cell order, hands as card codes; decks emptied unless given.</summary>
    public MatchFixture With(string cells, string blueHand, string orangeHand, string blueDeck = "", string orangeDeck = "")
    {
        Boards.Fill(State, cells.Split(' '));
        Set(State.players[0].hand, blueHand);
        Set(State.players[1].hand, orangeHand);
        Set(State.blueDeck, blueDeck);
        Set(State.orangeDeck, orangeDeck);
        return this;
    }

    /// <summary>
    /// Cell 5, for example, becomes column 2, row 1.
    /// </summary>
    public bool Play(int handIndex, int cell) => Controller.PlayCardIfPossible(handIndex, cell % 3, cell / 3);

    public string Board => Boards.Describe(State.board);

    private static void Set(List<Card> list, string codes)
    {
        list.Clear();
        // Splitting an empty string yields one empty code rather than none, so an empty hand stops
        // after the clear.
        if (codes.Length > 0)
        {
            list.AddRange(Boards.Hand(codes.Split(',')));
        }
    }
}
