/*
 * Picks one move for a position within a node limit and an optional time limit. Choose lists the
 * root's moves from the hand mask, plays each on a copy and passes undecided positions to Negamax,
 * which recurses with the window negated and swapped. At each inner node Generate lists the moves,
 * Prioritise ranks them and PickNext draws them one at a time. The table, killers, node counter
 * and abort flag carry over from round to round. Counter and flag are not reset, so an instance
 * serves a single Choose call.
 */
using Models;
using Stackline.Platform;

namespace UseCases;

/// <summary>
/// The Expert's search: negamax with alpha-beta over <see cref="ExpertPosition"/>s, deepened two plies a round so
/// every round ends after the opponent's answer (a search that stops right after its own move takes the move's
/// immediate gain for granted). A transposition table keyed by the position's hash carries bounds and best moves
/// from round to round; the root is searched in the order of the previous round's scores. Both sides play from
/// the cards they have left (the mover at the root from its real hand), UNDO and BOMB included.
/// </summary>
internal sealed class ExpertSearch
{
    public const int NoMove = -1;

    /// <summary>
    /// Must exceed any real score, since it opens the windows and seeds the best-so-far values.
    /// Unlike int.MinValue it can be negated without overflow.
    /// </summary>
    private const int Infinity = 1_000_000;
    private const int MaxPly = 64;
    /// <summary>
    /// Upper bound for the stack buffers: three types on nine cells, nine bombs and one UNDO make
    /// at most 37 moves.
    /// </summary>
    private const int MaxMoves = 40;
    private const int TableBits = 17;
    private const int CheckInterval = 1024;

    /// <summary>
    /// Kept per thread so that later searches reuse the allocation. Two searches alive on one
    /// thread would share it, and constructing the second wipes the first one's entries.
    /// </summary>
    [ThreadStatic]
    private static Entry[]? t_table;

    private readonly Entry[] _table;
    private readonly int[] _killers = new int[MaxPly * 2];
    private readonly ExpertBudget _budget;
    private readonly IStopwatch? _watch;
    private long _nodes;
    private bool _aborted;

    public ExpertSearch(ExpertBudget budget)
    {
        _budget = budget;
        // Stays null without a time limit or a clock, leaving the node limit as the only thing
        // that stops the search early.
        _watch = budget.MaxMilliseconds > 0 ? budget.Clock?.StartNew() : null;
        _table = t_table ??= new Entry[1 << TableBits];
        Array.Clear(_table);
        Array.Fill(_killers, NoMove);
    }

    public static int Encode(int type, int cell) => (type << 4) | cell;

    public static int TypeOf(int move) => move >> 4;

    public static int CellOf(int move) => move & 0xF;

    /// <summary>
    /// The best move for the side to move, from the types in <paramref name="handMask"/> (bit per type).
    /// </summary>
    public (int Move, ExpertReport Report) Choose(ExpertPosition root, int handMask)
    {
        var moves = RootMoves(root, handMask);
        if (moves.Count == 0)
        {
            return (NoMove, new ExpertReport(0, 0, -ExpertEvaluation.Win, true, false));
        }

        var values = new int[moves.Count];
        // Fallback answer if the budget runs out before even the first move of the first round is
        // judged.
        var best = moves[0];
        var bestScore = -Infinity;
        var depthDone = 0;
        // A move spends one card, so a search as deep as the cards left reaches the end of play.
        // With 5 left, the round at depth 6 is the last and counts as solved.
        var left = root.PoolSize(0) + root.PoolSize(1);
        for (var depth = 2; depth <= MaxPly - 2; depth += 2)
        {
            var alpha = -Infinity;
            var roundBest = NoMove;
            var roundScore = -Infinity;
            var completed = 0;
            for (var i = 0; i < moves.Count; i++)
            {
                var child = root;
                var winner = child.Play(TypeOf(moves[i]), CellOf(moves[i]));
                // The first move gets a full window. Later ones need only prove they beat alpha,
                // so a value at or below it may be just an upper bound. Play can end the game at
                // once, and then there is nothing to search.
                var score = winner == ExpertPosition.NoWinner
                    ? -Negamax(ref child, depth - 1, -Infinity, -alpha, 1)
                    : Terminal(winner, root.ToMove, 0);
                if (_aborted)
                {
                    break;
                }

                values[i] = score;
                completed++;
                if (score > roundScore)
                {
                    roundScore = score;
                    roundBest = moves[i];
                    alpha = Math.Max(alpha, score);
                }
            }

            // A cut round still counts once its first move (the last round's best) is judged: any move that beat
            // it was searched to the same depth.
            if (completed > 0)
            {
                best = roundBest;
                bestScore = roundScore;
                // The depth reported is that of the last full round: a cut during depth 6 reports
                // 4, though the move may come from the partial round.
                depthDone = _aborted ? depth - 2 : depth;
                Reorder(moves, values, completed);
            }

            var decided = Math.Abs(bestScore) >= ExpertEvaluation.Decided;
            if (_aborted || decided || depth >= left)
            {
                var solved = !_aborted && (decided || depth >= left);
                return (best, new ExpertReport(Math.Max(depthDone, 0), _nodes, bestScore, solved, _aborted));
            }
        }

        return (best, new ExpertReport(depthDone, _nodes, bestScore, false, false));
    }

    private static List<int> RootMoves(in ExpertPosition root, int handMask)
    {
        Span<int> buffer = stackalloc int[MaxMoves];
        var count = Generate(root, buffer, handMask);
        var moves = new List<int>(count);
        for (var i = 0; i < count; i++)
        {
            moves.Add(buffer[i]);
        }

        return moves;
    }

    // Stable by score, best first, so the next round starts with what this one liked.
    private static void Reorder(List<int> moves, int[] values, int completed)
    {
        // Scores 10, 30, 30 give the order 1, 2, 0. Keeping ties in index order matters: the
        // round's best is the first move to reach the top score, and a later equal value may be
        // only a bound. ToArray fixes the order and the copies before the lists are overwritten.
        var order = Enumerable.Range(0, completed).OrderByDescending(i => values[i]).ThenBy(i => i).ToArray();
        var sortedMoves = order.Select(i => moves[i]).ToArray();
        var sortedValues = order.Select(i => values[i]).ToArray();
        for (var i = 0; i < completed; i++)
        {
            moves[i] = sortedMoves[i];
            values[i] = sortedValues[i];
        }
    }

    private int Negamax(ref ExpertPosition position, int depth, int alpha, int beta, int ply)
    {
        // The increment comes first in the condition so that it runs at every node, while the
        // clock is read only once in 1024.
        if (++_nodes % CheckInterval == 0 && _watch is not null && _watch.ElapsedMilliseconds >= _budget.MaxMilliseconds)
        {
            _aborted = true;
        }

        if (_nodes >= _budget.MaxNodes)
        {
            _aborted = true;
        }

        // The zero is a placeholder, not a score. Callers test the flag before they use the
        // result.
        if (_aborted)
        {
            return 0;
        }

        if (depth <= 0 || ply >= MaxPly - 1)
        {
            return ExpertEvaluation.Evaluate(position, ply);
        }

        var key = position.Key();
        // The slot is shared by all keys with the same low 17 bits, hence the full key comparison.
        // Recursion below may overwrite it through the same reference, so the stored move is
        // copied out before any child is searched.
        ref var entry = ref _table[(int)(key & ((1UL << TableBits) - 1))];
        var tableMove = NoMove;
        if (entry.Key == key)
        {
            tableMove = entry.Move;
            if (entry.Depth >= depth)
            {
                var stored = FromTable(entry.Score, ply);
                // A bound helps only if it settles this window. With beta 20, a lower bound of 25
                // cuts off; one of 15 does not, and only its move is used for ordering.
                if (entry.Flag == Bound.Exact
                    || (entry.Flag == Bound.Lower && stored >= beta)
                    || (entry.Flag == Bound.Upper && stored <= alpha))
                {
                    return stored;
                }
            }
        }

        Span<int> moves = stackalloc int[MaxMoves];
        var count = Generate(position, moves, 0x1F);
        if (count == 0)
        {
            return -(ExpertEvaluation.Win - ply);
        }

        Span<int> priority = stackalloc int[MaxMoves];
        Prioritise(position, moves[..count], priority, tableMove, ply);

        // Alpha rises during the loop, but the bound flag at the end must be judged against the
        // window this node was given.
        var originalAlpha = alpha;
        var best = -Infinity;
        var bestMove = moves[0];
        for (var i = 0; i < count; i++)
        {
            PickNext(moves, priority, i, count);
            var move = moves[i];
            var child = position;
            var winner = child.Play(TypeOf(move), CellOf(move));
            // The viewpoint is taken from the parent because Play leaves the child's ToMove
            // unchanged when the mover completes a line, but flips it otherwise.
            var score = winner == ExpertPosition.NoWinner
                ? -Negamax(ref child, depth - 1, -beta, -alpha, ply + 1)
                : Terminal(winner, position.ToMove, ply);
            // Leaves before the table write, so that a half-searched node never stores a score.
            if (_aborted)
            {
                return 0;
            }

            if (score > best)
            {
                best = score;
                bestMove = move;
                if (score > alpha)
                {
                    alpha = score;
                    if (alpha >= beta)
                    {
                        // Holds the two latest distinct cut-off moves of this ply. The test stops
                        // one move from filling both slots; if the move is already second, the
                        // shift swaps the pair.
                        if (_killers[ply * 2] != move)
                        {
                            _killers[ply * 2 + 1] = _killers[ply * 2];
                            _killers[ply * 2] = move;
                        }

                        break;
                    }
                }
            }
        }

        entry.Key = key;
        entry.Score = ToTable(best, ply);
        entry.Depth = (short)depth;
        // Fits a byte: with types up to 4 and cells up to 8, the largest code is 4 * 16 + 8 = 72.
        entry.Move = (byte)bestMove;
        // For a window of 10 to 20, a best of 8 is an upper bound, as no move got above alpha; 25
        // is a lower bound, as the remaining moves were skipped; 15 is exact.
        entry.Flag = best <= originalAlpha ? Bound.Upper : best >= beta ? Bound.Lower : Bound.Exact;
        return best;
    }

    // A sooner win is worth more, a later loss less.
    private static int Terminal(int winner, int mover, int ply) =>
        winner == mover ? ExpertEvaluation.Win - (ply + 1) : -(ExpertEvaluation.Win - (ply + 1));

    /// <summary>
    /// Win scores count plies from the root, but a position can recur at another ply, so they are
    /// stored relative to the node. Win - 5 found at ply 2 is stored as Win - 3 and read back at
    /// ply 6 as Win - 9.
    /// </summary>
    private static int ToTable(int score, int ply) =>
        score >= ExpertEvaluation.Decided ? score + ply : score <= -ExpertEvaluation.Decided ? score - ply : score;

    private static int FromTable(int score, int ply) =>
        score >= ExpertEvaluation.Decided ? score - ply : score <= -ExpertEvaluation.Decided ? score + ply : score;

    /// <summary>Every move the mover's cards allow: R/P/S on a cell they may take, BOMB on any card, one UNDO.</summary>
    public static int Generate(in ExpertPosition position, Span<int> moves, int typeMask)
    {
        var count = 0;
        var mover = position.ToMove;
        for (var type = (int)TYPE.ROCK; type <= (int)TYPE.PAPER; type++)
        {
            if ((typeMask & (1 << type)) == 0 || position.Count(mover, type) == 0)
            {
                continue;
            }

            for (var cell = 0; cell < 9; cell++)
            {
                if (position.CanPlace(type, cell))
                {
                    moves[count++] = Encode(type, cell);
                }
            }
        }

        if ((typeMask & (1 << (int)TYPE.BOMB)) != 0 && position.Count(mover, (int)TYPE.BOMB) > 0)
        {
            for (var cell = 0; cell < 9; cell++)
            {
                if (position.CanPlace((int)TYPE.BOMB, cell))
                {
                    moves[count++] = Encode((int)TYPE.BOMB, cell);
                }
            }
        }

        // Testing bit 0 relies on TYPE.UNDO being 0, matching the bit-per-type masks.
        if ((typeMask & 1) != 0 && position.Count(mover, (int)TYPE.UNDO) > 0 && position.CanPlace((int)TYPE.UNDO, 0))
        {
            // Play ignores the cell of an UNDO, so one move covers it. Falling back to 0 matters
            // because a LastCell of -1 would set all bits and encode as NoMove.
            moves[count++] = Encode((int)TYPE.UNDO, position.LastCell is >= 0 and < 9 ? position.LastCell : 0);
        }

        return count;
    }

    // Winning placements first, then the table's move, blocks of the opponent's open pairs and this ply's killers.
    private void Prioritise(in ExpertPosition position, Span<int> moves, Span<int> priority, int tableMove, int ply)
    {
        var own = ExpertEvaluation.Threats(position, position.ToMove);
        var theirs = ExpertEvaluation.Threats(position, 1 - position.ToMove);
        for (var i = 0; i < moves.Length; i++)
        {
            var move = moves[i];
            var cell = CellOf(move);
            var type = TypeOf(move);
            var value = 0;
            // The tests run from strongest to weakest and the first match decides. A winning move
            // needs the completing type, whereas any move on a cell the opponent threatens ranks
            // as a block.
            if ((own & (1 << cell)) != 0 && ExpertEvaluation.CompletingType(position, position.ToMove, cell) == type)
            {
                value = 1000;
            }
            else if (move == tableMove)
            {
                value = 900;
            }
            else if ((theirs & (1 << cell)) != 0)
            {
                value = 500;
            }
            else if (move == _killers[ply * 2])
            {
                value = 400;
            }
            else if (move == _killers[ply * 2 + 1])
            {
                value = 300;
            }
            else if (type >= (int)TYPE.ROCK)
            {
                // Keeps generation order among the rest. With i at most 36 the value stays between
                // 64 and 100, below the killers and above the default 0.
                value = 100 - i;
            }

            priority[i] = value;
        }
    }

    /// <summary>
    /// One step of a selection sort, run on demand because a cut-off often makes sorting the tail
    /// needless. Both spans are swapped together so that priorities stay with their moves.
    /// </summary>
    private static void PickNext(Span<int> moves, Span<int> priority, int from, int count)
    {
        var bestAt = from;
        for (var j = from + 1; j < count; j++)
        {
            if (priority[j] > priority[bestAt])
            {
                bestAt = j;
            }
        }

        if (bestAt != from)
        {
            (moves[from], moves[bestAt]) = (moves[bestAt], moves[from]);
            (priority[from], priority[bestAt]) = (priority[bestAt], priority[from]);
        }
    }

    private enum Bound : byte
    {
        Exact,
        Lower,
        Upper,
    }

    private struct Entry
    {
        public ulong Key;
        /// <summary>
        /// In node-relative form: write it through ToTable and read it through FromTable, or win
        /// distances come out wrong.
        /// </summary>
        public int Score;
        public short Depth;
        public byte Move;
        public Bound Flag;
    }
}
