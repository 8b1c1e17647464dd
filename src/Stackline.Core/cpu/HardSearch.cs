using Models;
using Stackline.Platform;

namespace UseCases;

/// <summary>What one Hard search did: for the benchmark and for the simulator's check that nothing was cut.</summary>
public struct SearchReport
{
    public long MiniMaxCalls;
    public long Evaluations;
    public bool BudgetCut;

    /// <summary>The score of the chosen move (the root's best).</summary>
    public int BestScore;
}

/// <summary>
/// The Hard level's alpha-beta search over packed boards: the same tree, order, cut-offs and scores as
/// searching DeepCopy boards, without allocating. The 2250 ms budget is checked on the move's stopwatch every
/// <see cref="CheckInterval"/> nodes and on the timer a node is handed.
/// </summary>
internal sealed class HardSearch(IStopwatch watch)
{
    public const float Budget = 2250f;
    private const int CheckInterval = 512;

    private int _untilCheck = CheckInterval;
    private SearchReport _report;

    public SearchReport Report => _report;

    // Fully optimised from the first call: the first Hard move of a session should not run as tier-0 code.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public int MiniMax(int depth, bool maximizingPlayer, ulong board, int alpha, int beta, float timer)
    {
        _report.MiniMaxCalls++;
        if (--_untilCheck == 0)
        {
            _untilCheck = CheckInterval;
            if (watch.ElapsedMilliseconds >= Budget)
            {
                _report.BudgetCut = true;
            }
        }

        // Bombs of the side to move go off at its turn start, as on the real board.
        board = PackedBoard.ResolveBombs(board, maximizingPlayer ? COLOR.ORANGE : COLOR.BLUE);
        var owners = PackedBoard.LineOwnersOf(board);
        if (maximizingPlayer ? (owners & 1) != 0 : (owners & 2) != 0)
        {
            var win = 500 * (depth + 1);
            return maximizingPlayer ? -win : win;
        }

        if (depth <= 0)
        {
            _report.Evaluations++;
            return PackedBoard.Evaluate(board);
        }

        var best = maximizingPlayer ? -10000 : 10000;
        if (timer >= Budget || _report.BudgetCut)
        {
            _report.BudgetCut = true;
            return best;
        }

        var color = maximizingPlayer ? COLOR.ORANGE : COLOR.BLUE;
        for (var type = TYPE.ROCK; type <= TYPE.PAPER; type++)
        {
            var code = PackedBoard.Code(color, type);
            var beaten = Beaten(type);
            for (var column = 0; column < 3; column++)
            {
                for (var row = 0; row < 3; row++)
                {
                    if (_report.BudgetCut)
                    {
                        return best;
                    }

                    var cell = row * 3 + column;
                    var top = PackedBoard.CellAt(board, cell);
                    if (top != 0 && PackedBoard.TypeOf(top) != (int)beaten)
                    {
                        continue;
                    }

                    var score = MiniMax(depth - 1, !maximizingPlayer, PackedBoard.WithCell(board, cell, code), alpha, beta, timer);
                    if (maximizingPlayer)
                    {
                        best = Math.Max(best, score);
                        alpha = Math.Max(alpha, best);
                        if (best >= beta)
                        {
                            return best;
                        }
                    }
                    else
                    {
                        best = Math.Min(best, score);
                        beta = Math.Min(beta, best);
                        if (best <= alpha)
                        {
                            break;
                        }
                    }
                }
            }
        }

        return best;
    }

    private static TYPE Beaten(TYPE type) => type switch
    {
        TYPE.ROCK => TYPE.SCISSORS,
        TYPE.SCISSORS => TYPE.PAPER,
        _ => TYPE.ROCK,
    };
}
