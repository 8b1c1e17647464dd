/*
 * Picks ORANGE's move for the Hard level by trying card types on board cells and searching three
 * placements beyond each. HardMode sets up what the scan shares (scratch copy, packed board, one
 * search, one stopwatch) and passes each type and cell to VisitHardCell. That method rules the
 * candidate out, adopts UNDO or BOMB at a fixed score, or has HardSearch value it. The scan stops
 * once the time budget is spent and returns the best move adopted so far.
 */
using Models;
using Stackline.Platform;

namespace UseCases;

public static partial class CPULogic
{
    /// <summary>The Hard level with what its search did (node counts, whether the budget cut it).</summary>
    public static MoveToPlay HardMode(GameState gameState, bool Undoplayed, IStopwatchFactory stopwatches, out SearchReport report)
    {
        var watch = stopwatches.StartNew();
        var search = new HardSearch(watch);
        var copy = gameState.DeepCopy();
        // One packing serves the whole scan: copy.board is only read here, and WithCell returns a
        // new number for each candidate.
        var packed = PackedBoard.Pack(copy.board);
        var hand = gameState.players[1].hand;
        var best = InitialBest;
        var move = new MoveToPlay(0, 0, 0);
        var cut = false;
        for (var type = TYPE.UNDO; type <= TYPE.PAPER && !cut; type++)
        {
            var candidate = new Card(COLOR.ORANGE, type);
            var held = HasType(hand, type);
            for (var column = 0; column < 3 && !cut; column++)
            {
                for (var row = 0; row < 3; row++)
                {
                    VisitHardCell(gameState, copy, packed, search, watch, candidate, held, column, row, Undoplayed, hand, move, ref best);
                    // Checked after the visit, so at least one cell is tried; break leaves the row
                    // loop and cut stops the other two.
                    if (watch.ElapsedMilliseconds >= HardSearch.Budget)
                    {
                        cut = true;
                        break;
                    }
                }
            }
        }

        watch.Stop();
        report = search.Report;
        report.BudgetCut |= cut;
        report.BestScore = best;
        return move;
    }

    private static void VisitHardCell(
        GameState real, GameState copy, ulong packed, HardSearch search, IStopwatch watch, Card candidate, bool held,
        int column, int row, bool undoPlayed, List<Card> hand, MoveToPlay move, ref int best)
    {
        var type = candidate.type;
        var cell = copy.board[row, column];
        float timer;
        if (cell.Count == 0)
        {
            if (type is TYPE.UNDO or TYPE.BOMB)
            {
                return;
            }

            // Zero passes the per-node timer test, so on an empty cell only the stopwatch can cut
            // the search.
            timer = 0f;
        }
        else
        {
            var top = cell[cell.Count - 1];
            if (!GameBoardCases.CheckIfCardCanBePlayed(candidate, top))
            {
                return;
            }

            switch (type)
            {
                case TYPE.UNDO:
                    if (best < 0 && !undoPlayed)
                    {
                        Adopt(hand, type, column, row, UndoScore, move, ref best);
                    }

                    return;
                case TYPE.BOMB:
                    if (best <= -500 && top.color == COLOR.BLUE)
                    {
                        // DefineBombSpot may redirect the bomb to a BLUE bomb elsewhere; a
                        // negative x means none qualifies and the scanned cell is kept.
                        var (x, y) = DefineBombSpot(real);
                        var target = x < 0 ? (column, row) : ((int)x, (int)y);
                        Adopt(hand, type, target.Item1, target.Item2, BombScore, move, ref best);
                    }

                    return;
            }

            // Once a candidate worth 0 or more is adopted, Hard no longer weighs covering placements.
            if (best >= 0)
            {
                return;
            }

            timer = (float)watch.ElapsedMilliseconds;
        }

        // Without a card of this type adoption changes nothing, so the search would be wasted.
        if (!held)
        {
            return;
        }

        var child = PackedBoard.WithCell(packed, row * 3 + column, PackedBoard.Code(COLOR.ORANGE, type));
        // BLUE replies next, hence false. A candidate that completes an ORANGE line returns at
        // once with 500 * (3 + 1) = 2000.
        var value = search.MiniMax(SearchDepth, false, child, -10000, 10000, timer);
        // Strict comparison keeps the earlier candidate on a tie.
        if (best < value)
        {
            Adopt(hand, type, column, row, value, move, ref best);
        }
    }
}
