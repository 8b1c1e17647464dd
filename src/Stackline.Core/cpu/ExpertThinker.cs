using Models;

namespace UseCases;

/// <summary>
/// Where and how long the Expert thinks. The position is read on the caller's thread; only the search (which
/// touches nothing but its own copy) may run on a worker, so the screen keeps drawing meanwhile.
/// </summary>
public sealed class ExpertThinker(ExpertBudget budget, bool background)
{
    /// <summary>On the caller's thread under a node budget: the same move for the same position, every time.</summary>
    public static ExpertThinker Fixed { get; } = new(ExpertBudget.Standard, false);

    public ExpertBudget Budget => budget;

    public bool Background => background;

    public Task<(MoveToPlay Move, ExpertReport Report)> Think(GameState state, COLOR side, int lastCell)
    {
        var question = ExpertQuestion.Read(state, side, lastCell);
        return background ? Task.Run(() => question.Answer(budget)) : Task.FromResult(question.Answer(budget));
    }
}

/// <summary>A position read from a match state, to be answered on any thread.</summary>
internal sealed class ExpertQuestion
{
    private readonly ExpertPosition _root;
    private readonly int _handMask;
    private readonly List<TYPE> _hand;

    private ExpertQuestion(ExpertPosition root, List<TYPE> hand)
    {
        _root = root;
        _hand = hand;
        foreach (var type in hand)
        {
            _handMask |= 1 << (int)type;
        }
    }

    public static ExpertQuestion Read(GameState state, COLOR side, int lastCell) =>
        new(ExpertPosition.From(state, side, lastCell), state.players[(int)side].hand.Select(card => card.type).ToList());

    public ExpertPosition Root => _root;

    public (MoveToPlay Move, ExpertReport Report) Answer(ExpertBudget budget)
    {
        var (best, report) = Search(budget);
        return (CPULogic.ToMove(_hand, best), report);
    }

    /// <summary>The best move as the search encodes it (<see cref="ExpertSearch.TypeOf"/>, <see cref="ExpertSearch.CellOf"/>).</summary>
    public (int Move, ExpertReport Report) Search(ExpertBudget budget) => new ExpertSearch(budget).Choose(_root, _handMask);

    public MoveToPlay ToMove(int move) => CPULogic.ToMove(_hand, move);
}
