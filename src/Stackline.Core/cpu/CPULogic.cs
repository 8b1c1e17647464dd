/*
 * Chooses the computer's move at three levels and offers the board valuation and the search as
 * separate entry points. AnalyzeGameState dispatches on the level; Easy and Medium both run
 * OneMoveScan, which tries each candidate on the scratch copy, values it and adopts it when a
 * random draw beats the best so far. Easy then swaps most middling results for a random pick.
 * Adopt changes move and best together, so a type missing from the hand leaves both alone. If
 * nothing is adopted, the move stays at column 0, row 0, hand index 0.
 */
using Models;
using Stackline.Platform;

namespace UseCases;

/// <summary>
/// The computer's move (it plays ORANGE, players[1]). All levels share one scan over (type, cell): type
/// UNDO..PAPER, then column, then row. It never touches the real state, only a scratch copy.
/// </summary>
public static partial class CPULogic
{
    /// <summary>
    /// AnalyzeGameState compares these numbers with a plain int from its caller, so renumbering
    /// them changes which level a caller gets.
    /// </summary>
    public enum Difficulty
    {
        Easy = 0,
        Medium = 1,
        Hard = 2,
    }

    /// <summary>
    /// Must stay below -10000, the lowest bound the search uses, so that the first valued candidate
    /// of a held type is adopted.
    /// </summary>
    private const int InitialBest = -100000;
    private const int UndoScore = 10;
    private const int BombScore = 20;
    private const int WinningPlacement = 1000;
    /// <summary>
    /// Counts placements after the candidate: BLUE, ORANGE, BLUE, then the position is evaluated.
    /// </summary>
    private const int SearchDepth = 3;

    public static MoveToPlay AnalyzeGameState(GameState gameState, bool Undoplayed, int difficulty) =>
        AnalyzeGameState(gameState, Undoplayed, difficulty, GameServices.Current);

    /// <summary>
    /// An int that matches neither Medium nor Hard plays as Easy, negative and large values
    /// included.
    /// </summary>
    public static MoveToPlay AnalyzeGameState(GameState gameState, bool Undoplayed, int difficulty, GameServices services) =>
        difficulty switch
        {
            (int)Difficulty.Medium => MeduimMode(gameState, Undoplayed, services.Random),
            (int)Difficulty.Hard => HardMode(gameState, Undoplayed, services.Stopwatches, out _),
            _ => EasyMode(gameState, Undoplayed, services.Random, services.Log),
        };

    public static MoveToPlay EasyMode(GameState gameState, bool Undoplayed) =>
        EasyMode(gameState, Undoplayed, GameServices.Current.Random, GameServices.Current.Log);

    public static MoveToPlay MeduimMode(GameState gameState, bool Undoplayed) =>
        MeduimMode(gameState, Undoplayed, GameServices.Current.Random);

    public static MoveToPlay MeduimMode(GameState gameState, bool Undoplayed, IRandomSource random)
    {
        var copy = gameState.DeepCopy();
        return OneMoveScan(gameState, copy, Undoplayed, random, out _);
    }

    public static MoveToPlay EasyMode(GameState gameState, bool Undoplayed, IRandomSource random, ILog log)
    {
        var copy = gameState.DeepCopy();
        var move = OneMoveScan(gameState, copy, Undoplayed, random, out var best);
        // The heuristic stays within 33 either way (at most 9 for each of three columns, 3 for
        // each of two diagonals). So a best above 350 can only be a winning placement's draw, and
        // one below -350 means nothing was adopted. Scores in between, UNDO's 10 and BOMB's 20
        // included, give way to the random pick if there is one.
        if (best < -350 || best > 350)
        {
            return move;
        }

        return RandomFallback(gameState.players[1].hand, copy, Undoplayed, random, log) ?? move;
    }

    /// <summary>The first BLUE top card in row order, when it is a BLUE bomb: (column, row); else (-1, -1).</summary>
    public static (float x, float y) DefineBombSpot(GameState gameState)
    {
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var cell = gameState.board[row, column];
                if (cell.Count == 0)
                {
                    continue;
                }

                var top = cell[cell.Count - 1];
                if (top.color == COLOR.BLUE)
                {
                    // The first BLUE top card decides either way: with a BLUE rock at row 0 and a
                    // BLUE bomb at row 1, the result is (-1, -1).
                    return top.type == TYPE.BOMB ? (column, row) : (-1f, -1f);
                }
            }
        }

        return (-1f, -1f);
    }

    /// <summary>The position's value for ORANGE; <paramref name="maximizing"/> does not change it.</summary>
    public static int CheckFinalHeuristics(GameState gameState, bool maximizing) =>
        PackedBoard.Evaluate(PackedBoard.Pack(gameState.board));

    public static int MiniMax(int depth, bool maximizingPlayer, GameState gameState, int alpha, int beta, float timer) =>
        MiniMax(depth, maximizingPlayer, gameState, alpha, beta, timer, GameServices.Current.Stopwatches);

    public static int MiniMax(int depth, bool maximizingPlayer, GameState gameState, int alpha, int beta, float timer, IStopwatchFactory stopwatches) =>
        MiniMax(depth, maximizingPlayer, gameState, alpha, beta, timer, stopwatches, out _);

    public static int MiniMax(
        int depth, bool maximizingPlayer, GameState gameState, int alpha, int beta, float timer, IStopwatchFactory stopwatches, out SearchReport report)
    {
        // The stopwatch starts here, so each call gets its own budget. The timer argument reaches
        // each node unchanged; at 2250 or more, a node not settled by a line or by depth 0 returns
        // its starting bound, -10000 or 10000, without expanding.
        var search = new HardSearch(stopwatches.StartNew());
        var score = search.MiniMax(depth, maximizingPlayer, PackedBoard.Pack(gameState.board), alpha, beta, timer);
        report = search.Report;
        return score;
    }

    // Easy and Medium: every candidate is valued one move deep with a random weighting.
    private static MoveToPlay OneMoveScan(GameState real, GameState copy, bool undoPlayed, IRandomSource random, out int best)
    {
        // The hand is only read, so the real one will do; the victory check gets the copy's player
        // to go with the copy's board.
        var hand = real.players[1].hand;
        var orange = copy.players[1];
        var found = InitialBest;
        var move = new MoveToPlay(0, 0, 0);
        for (var type = TYPE.UNDO; type <= TYPE.PAPER; type++)
        {
            var candidate = new Card(COLOR.ORANGE, type);
            for (var column = 0; column < 3; column++)
            {
                for (var row = 0; row < 3; row++)
                {
                    var cell = copy.board[row, column];
                    if (cell.Count == 0)
                    {
                        if (type is TYPE.UNDO or TYPE.BOMB)
                        {
                            continue;
                        }
                    }
                    else
                    {
                        var top = cell[cell.Count - 1];
                        if (!GameBoardCases.CheckIfCardCanBePlayed(candidate, top))
                        {
                            continue;
                        }

                        if (type == TYPE.UNDO)
                        {
                            // Adoption lifts found to 10, which closes this branch for later
                            // cells; any earlier score of 0 or more closes it too.
                            if (found < 0 && !undoPlayed)
                            {
                                Adopt(hand, type, column, row, UndoScore, move, ref found);
                            }

                            continue;
                        }

                        if (type == TYPE.BOMB)
                        {
                            // Heuristic draws never get near -500, so this holds only while
                            // nothing has been adopted; an adopted UNDO therefore rules a bomb
                            // out.
                            if (found <= -500 && top.color == COLOR.BLUE)
                            {
                                Adopt(hand, type, column, row, BombScore, move, ref found);
                            }

                            continue;
                        }
                    }

                    // The trial card has to come off again before the next cell, because later
                    // candidates and Easy's fallback read this same copy.
                    cell.Add(new Card(COLOR.ORANGE, type));
                    var value = VictoryManager.CheckPlayerBoardVictory(orange, copy.board)
                        ? WinningPlacement
                        : CheckFinalHeuristics(copy, true);
                    GameBoardCases.UndoLastCard(cell);
                    // A value of 6 draws 0 to 5, -6 draws -5 to 0, and a win draws 0 to 999, so a
                    // winning placement is likely but not certain to be chosen.
                    var drawn = Draw(random, value);
                    if (found < drawn)
                    {
                        Adopt(hand, type, column, row, drawn, move, ref found);
                    }
                }
            }
        }

        best = found;
        return move;
    }

    // A random integer between 0 and the value: [0, v) upward, (v, 0] for a negative value.
    private static int Draw(IRandomSource random, int value) => value switch
    {
        > 0 => random.Range(0, value),
        < 0 => -random.Range(0, -value),
        _ => 0,
    };

    /// <summary>The LAST card of that type in the hand is used; without one nothing changes.</summary>
    private static void Adopt(List<Card> hand, TYPE type, int column, int row, int score, MoveToPlay move, ref int best)
    {
        // No early exit, so later matches overwrite earlier ones: a hand of ROCK, PAPER, ROCK
        // gives handIndex 2 for ROCK.
        for (var i = 0; i < hand.Count; i++)
        {
            if (hand[i].type == type)
            {
                move.posX = column;
                move.posY = row;
                move.handIndex = i;
                // Set only on a match, so a type that is not held cannot raise the bar for later
                // candidates.
                best = score;
            }
        }
    }

    /// <summary>
    /// Stops at the first match and gives false for an empty hand.
    /// </summary>
    private static bool HasType(List<Card> hand, TYPE type)
    {
        foreach (var card in hand)
        {
            if (card.type == type)
            {
                return true;
            }
        }

        return false;
    }
}
