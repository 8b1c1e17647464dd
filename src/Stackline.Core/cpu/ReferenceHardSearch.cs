/*
 * Picks a move for ORANGE by trying card types cell by cell on a copied board. Choose places a
 * candidate and passes the board to MiniMax, which alternates BLUE and ORANGE for up to three
 * further cards, prunes with alpha and beta, and scores the leaves with Heuristic; higher scores
 * favour ORANGE. UNDO and BOMB are not searched: Choose gives them fixed scores when the best
 * score so far is low enough. Both levels stop at a limit of 2250 and keep the best result reached
 * by then.
 */
using Models;
using Stackline.Platform;

namespace UseCases;

/// <summary>
/// The Hard level written the plain way: a DeepCopy per node, real cards, the timer summed at every iteration.
/// It is what the fast search is checked against (same moves, same scores) and the benchmark's baseline.
/// </summary>
public sealed class ReferenceHardSearch(IStopwatchFactory clocks)
{
    public long Calls { get; private set; }

    /// <summary>
    /// Counts only nodes scored by Heuristic; nodes that end on a victory raise Calls alone. Both
    /// totals run on across calls to Choose.
    /// </summary>
    public long Evaluations { get; private set; }

    public static int Heuristic(GameState state)
    {
        var tops = GameBoardCases.ReturnTopCards(state.board);
        var score = 0;
        for (var t = TYPE.UNDO; t <= TYPE.PAPER; t++)
        {
            foreach (var (color, sign) in new[] { (COLOR.ORANGE, 3), (COLOR.BLUE, -3) })
            {
                for (var column = 0; column < 3; column++)
                {
                    var k = 0;
                    for (var row = 0; row < 3; row++)
                    {
                        var card = tops[row, column];
                        if (card is not null && card.color == color)
                        {
                            if (card.type == t)
                            {
                                k++;
                            }

                            // Tested after each card of this colour. With ORANGE PAPER in rows 0
                            // and 1, an ORANGE card of another type in row 2 leaves k at 2 and
                            // adds 3 again, 6 in all.
                            if (k == 2)
                            {
                                score += sign;
                            }
                        }
                    }
                }

                for (var column = 0; column < 3; column++)
                {
                    // The whole line is counted before the test, so three alike give k = 3 and add
                    // nothing, while the running count above passes through 2.
                    var k = Enumerable.Range(0, 3).Count(row => tops[row, column] is { } c && c.color == color && c.type == t);
                    if (k == 2)
                    {
                        score += sign;
                    }
                }

                foreach (var diagonal in new[] { new[] { (0, 0), (1, 1), (2, 2) }, new[] { (0, 2), (1, 1), (2, 0) } })
                {
                    var k = diagonal.Count(p => tops[p.Item1, p.Item2] is { } c && c.color == color && c.type == t);
                    if (k == 2)
                    {
                        score += sign;
                    }
                }
            }
        }

        return score;
    }

    /// <summary>
    /// Hands are not consulted: either side may place any searched type that the cell accepts. A
    /// node where nothing can be placed returns its starting bound, -10000 or 10000.
    /// </summary>
    public int MiniMax(int depth, bool maximizing, GameState state, int alpha, int beta, float timer)
    {
        Calls++;
        var watch = clocks.StartNew();
        var copy = state.DeepCopy();
        // Bombs of the side to move resolve before the victory test, so a line they break or
        // uncover is judged as it stands at the start of that turn.
        GameBoardCases.ResolveBombsByColor(copy.board, maximizing ? COLOR.ORANGE : COLOR.BLUE);
        var justMoved = maximizing ? copy.players[0] : copy.players[1];
        if (VictoryManager.CheckPlayerBoardVictory(justMoved, copy.board))
        {
            // The remaining depth makes quicker wins weigh more: an ORANGE line right after
            // Choose's candidate scores 500 * 4 = 2000, and a BLUE line one card later scores -500
            // * 3 = -1500.
            return maximizing ? -500 * (depth + 1) : 500 * (depth + 1);
        }

        if (depth <= 0)
        {
            Evaluations++;
            return Heuristic(copy);
        }

        var t = timer;
        var best = maximizing ? -10000 : 10000;
        var color = maximizing ? COLOR.ORANGE : COLOR.BLUE;
        for (var type = TYPE.UNDO; type <= TYPE.PAPER; type++)
        {
            for (var column = 0; column < 3; column++)
            {
                for (var row = 0; row < 3; row++)
                {
                    // Adds the full reading each time, not the time since the last one: readings
                    // of 1, 2 and 3 add 6. Children start from this sum, but what they add does
                    // not come back.
                    t += (float)watch.ElapsedMilliseconds;
                    if (t >= 2250)
                    {
                        watch.Stop();
                        return best;
                    }

                    if (type is TYPE.UNDO or TYPE.BOMB)
                    {
                        continue;
                    }

                    var cell = copy.board[row, column];
                    var candidate = new Card(color, type);
                    if (cell.Count > 0 && !GameBoardCases.CheckIfCardCanBePlayed(candidate, cell[^1]))
                    {
                        continue;
                    }

                    cell.Add(candidate);
                    // The child resolves bombs on its own copy, so taking the candidate off again
                    // is enough to restore this node's board for the next cell.
                    var s = MiniMax(depth - 1, !maximizing, copy, alpha, beta, t);
                    GameBoardCases.UndoLastCard(cell);
                    if (maximizing)
                    {
                        best = Math.Max(best, s);
                        alpha = Math.Max(alpha, best);
                        if (best >= beta)
                        {
                            return best;
                        }
                    }
                    else
                    {
                        best = Math.Min(best, s);
                        beta = Math.Min(beta, best);
                        if (best <= alpha)
                        {
                            // Leaves the row loop only; the next column continues with the lowered
                            // beta, whereas the maximizing branch leaves the node.
                            break;
                        }
                    }
                }
            }
        }

        return best;
    }

    public (MoveToPlay Move, int Best) Choose(GameState state, bool undoPlayed)
    {
        var watch = clocks.StartNew();
        var copy = state.DeepCopy();
        var hand = state.players[1].hand;
        var best = -100000;
        var move = new MoveToPlay(0, 0, 0);

        // A type missing from the hand changes neither move nor best, even if it scored well. With
        // duplicates the highest hand index is kept, as the loop runs to the end.
        void Adopt(TYPE type, int column, int row, int score)
        {
            for (var i = 0; i < hand.Count; i++)
            {
                if (hand[i].type == type)
                {
                    move = new MoveToPlay(column, row, i);
                    best = score;
                }
            }
        }

        for (var type = TYPE.UNDO; type <= TYPE.PAPER; type++)
        {
            for (var column = 0; column < 3; column++)
            {
                for (var row = 0; row < 3; row++)
                {
                    var cell = copy.board[row, column];
                    var candidate = new Card(COLOR.ORANGE, type);
                    // Stays null when the candidate is not to be searched. Empty cells are
                    // searched whatever the best score, with the sum starting at 0; covered cells
                    // only while best is negative, starting from the time already used.
                    float? timer = null;
                    if (cell.Count == 0)
                    {
                        if (type is not (TYPE.UNDO or TYPE.BOMB))
                        {
                            timer = 0;
                        }
                    }
                    else if (GameBoardCases.CheckIfCardCanBePlayed(candidate, cell[^1]))
                    {
                        if (type == TYPE.UNDO && best < 0 && !undoPlayed)
                        {
                            Adopt(type, column, row, 10);
                        }
                        else if (type == TYPE.BOMB && best <= -500 && cell[^1].color == COLOR.BLUE)
                        {
                            // Reached only when best is at a losing score or still at its starting
                            // value. A negative x means no spot was given, so the bomb goes on the
                            // current cell.
                            var (x, y) = CPULogic.DefineBombSpot(state);
                            if (x < 0)
                            {
                                Adopt(type, column, row, 20);
                            }
                            else
                            {
                                Adopt(type, (int)x, (int)y, 20);
                            }
                        }
                        else if (type is not (TYPE.UNDO or TYPE.BOMB) && best < 0)
                        {
                            timer = (float)watch.ElapsedMilliseconds;
                        }
                    }

                    if (timer is { } tm)
                    {
                        cell.Add(candidate);
                        var value = MiniMax(3, false, copy, -10000, 10000, tm);
                        GameBoardCases.UndoLastCard(cell);
                        if (best < value)
                        {
                            Adopt(type, column, row, value);
                        }
                    }

                    // Checked after the cell is handled, so at least one cell is tried. This is
                    // plain elapsed time, unlike the sum in MiniMax.
                    if (watch.ElapsedMilliseconds >= 2250)
                    {
                        return (move, best);
                    }
                }
            }
        }

        return (move, best);
    }
}
