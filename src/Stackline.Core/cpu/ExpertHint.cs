using Models;

namespace UseCases;

/// <summary>Why the Expert suggests its move, when there is something to say.</summary>
public enum HintReason
{
    None = 0,

    /// <summary>The move completes a line.</summary>
    WinsNow = 1,

    /// <summary>The search sees a win however the opponent answers.</summary>
    ForcedWin = 2,

    /// <summary>The move takes away a line the opponent would complete with its next card.</summary>
    Blocks = 3,

    /// <summary>Every move loses against best play; this one holds out longest.</summary>
    ForcedLoss = 4,
}

/// <summary>
/// The Expert's move for the player on turn. <see cref="Line"/> indexes <see cref="LineNames"/> (the line won or
/// blocked, else -1), <see cref="LineType"/> is the type of its cards and <see cref="Plies"/> how many moves away
/// a forced result is.
/// </summary>
public sealed record ExpertHint(MoveToPlay Move, TYPE Type, int Cell, HintReason Reason, COLOR Side, int Line, TYPE LineType, int Plies, ExpertReport Report)
{
    /// <summary>The eight lines in the order <see cref="Line"/> counts them.</summary>
    public static readonly string[] LineNames = ["row0", "row1", "row2", "column0", "column1", "column2", "diagonalDown", "diagonalUp"];

    public COLOR Opponent => Side == COLOR.BLUE ? COLOR.ORANGE : COLOR.BLUE;

    /// <summary>The Expert's move for the player whose turn it is, with the reason when the search has one.</summary>
    public static ExpertHint For(GameState state, int lastCell, ExpertBudget budget) => Prepare(state, lastCell, budget)();

    /// <summary>Reads the position now; the returned search touches nothing of the match and may run on any thread.</summary>
    public static Func<ExpertHint> Prepare(GameState state, int lastCell, ExpertBudget budget)
    {
        var side = state.GetCurrentPlayer().playerColor;
        var question = ExpertQuestion.Read(state, side, lastCell);
        return () => Answer(question, side, budget);
    }

    private static ExpertHint Answer(ExpertQuestion question, COLOR side, ExpertBudget budget)
    {
        var (best, report) = question.Search(budget);
        var move = question.ToMove(best);
        if (best == ExpertSearch.NoMove)
        {
            return new ExpertHint(move, TYPE.UNDO, -1, HintReason.None, side, -1, TYPE.UNDO, 0, report);
        }

        var type = ExpertSearch.TypeOf(best);
        var cell = ExpertSearch.CellOf(best);
        var before = question.Root;
        var after = before;
        var winner = after.Play(type, cell);
        var plies = ExpertEvaluation.Win - Math.Abs(report.Score);
        if (winner == (int)side)
        {
            var (line, lineType) = FirstLine(after, (int)side, _ => true);
            return new ExpertHint(move, (TYPE)type, cell, HintReason.WinsNow, side, line, lineType, 1, report);
        }

        if (report.ForcedWin)
        {
            return new ExpertHint(move, (TYPE)type, cell, HintReason.ForcedWin, side, -1, TYPE.UNDO, plies, report);
        }

        var opponent = 1 - (int)side;
        var open = OpenPairs(before, opponent);
        var still = OpenPairs(after, opponent);
        var (blocked, blockedType) = FirstLine(before, opponent, l => open.Contains(l) && !still.Contains(l), openOnly: true);
        if (blocked >= 0)
        {
            return new ExpertHint(move, (TYPE)type, cell, HintReason.Blocks, side, blocked, blockedType, 0, report);
        }

        var reason = report.ForcedLoss ? HintReason.ForcedLoss : HintReason.None;
        return new ExpertHint(move, (TYPE)type, cell, reason, side, -1, TYPE.UNDO, reason == HintReason.ForcedLoss ? plies : 0, report);
    }

    // Lines where the colour holds two like cards and may put a third of that type (one it has left) on the rest.
    private static HashSet<int> OpenPairs(in ExpertPosition position, int color)
    {
        var lines = new HashSet<int>();
        for (var l = 0; l < ExpertEvaluation.Lines.Length; l++)
        {
            if (PairType(position, color, l) >= 0)
            {
                lines.Add(l);
            }
        }

        return lines;
    }

    private static (int Line, TYPE Type) FirstLine(in ExpertPosition position, int color, Func<int, bool> accept, bool openOnly = false)
    {
        for (var l = 0; l < ExpertEvaluation.Lines.Length; l++)
        {
            if (!accept(l))
            {
                continue;
            }

            var type = openOnly ? PairType(position, color, l) : FullType(position, color, l);
            if (type >= 0)
            {
                return (l, (TYPE)type);
            }
        }

        return (-1, TYPE.UNDO);
    }

    private static int FullType(in ExpertPosition position, int color, int line)
    {
        var cells = ExpertEvaluation.Lines[line];
        var first = PackedBoard.CellAt(position.Tops, cells[0]);
        if (first == 0 || PackedBoard.ColorOf(first) != color)
        {
            return -1;
        }

        return PackedBoard.CellAt(position.Tops, cells[1]) == first && PackedBoard.CellAt(position.Tops, cells[2]) == first ? PackedBoard.TypeOf(first) : -1;
    }

    // The type of the colour's open pair in this line (two like cards, the third cell takes one it has left), or -1.
    private static int PairType(in ExpertPosition position, int color, int line)
    {
        for (var type = (int)TYPE.ROCK; type <= (int)TYPE.PAPER; type++)
        {
            var own = PackedBoard.Code((COLOR)color, (TYPE)type);
            var count = 0;
            var open = 0;
            foreach (var cell in ExpertEvaluation.Lines[line])
            {
                var code = PackedBoard.CellAt(position.Tops, cell);
                count += code == own ? 1 : 0;
                open += code == 0 || (code != own && PackedBoard.TypeOf(code) == ExpertPosition.Beaten(type)) ? 1 : 0;
            }

            if (count == 2 && open == 1 && position.Count(color, type) > 0)
            {
                return type;
            }
        }

        return -1;
    }
}
