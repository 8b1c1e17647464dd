using Models;

namespace UseCases;

public static partial class CPULogic
{
    /// <summary>The level above Hard; <see cref="AnalyzeGameState(GameState, bool, int)"/> does not know it.</summary>
    public const int ExpertLevel = 3;

    /// <summary>
    /// The Expert's move for <paramref name="side"/> (its hand index addresses that side's hand).
    /// <paramref name="lastCell"/> is the cell of the last card put on the board, the one an UNDO takes away.
    /// It knows its own hand and, as a player who watched every card would, how many of each type both sides
    /// have left; not the opponent's hand, nor any deck's order.
    /// </summary>
    public static MoveToPlay ExpertMode(GameState gameState, COLOR side, int lastCell, ExpertBudget budget, out ExpertReport report)
    {
        var (move, found) = ExpertQuestion.Read(gameState, side, lastCell).Answer(budget);
        report = found;
        return move;
    }

    internal static MoveToPlay ToMove(List<TYPE> hand, int move)
    {
        if (move == ExpertSearch.NoMove)
        {
            return new MoveToPlay(0, 0, 0);
        }

        var type = (TYPE)ExpertSearch.TypeOf(move);
        var cell = ExpertSearch.CellOf(move);
        var index = hand.IndexOf(type);
        return new MoveToPlay(cell % 3, cell / 3, Math.Max(index, 0));
    }
}
