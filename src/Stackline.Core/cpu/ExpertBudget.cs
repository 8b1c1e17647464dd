using Stackline.Platform;

namespace UseCases;

/// <summary>
/// How long the Expert may think. A node budget alone plays the same move for the same position on any machine
/// (tests, simulator, hint, analysis); a match adds a time limit, so there the move may vary with the load.
/// </summary>
public sealed record ExpertBudget(long MaxNodes, double MaxMilliseconds = 0, IStopwatchFactory? Clock = null)
{
    /// <summary>
    /// The node budget of a move. Against Hard it wins about as often as 150,000 (86.8 % at 40,000, 87.0 % at
    /// 150,000 over the same deals) at well under the time, which keeps a loaded machine's moves short.
    /// </summary>
    public const long StandardNodes = 60_000;

    public static ExpertBudget Nodes(long nodes) => new(nodes);

    public static ExpertBudget Standard { get; } = new(StandardNodes);

    /// <summary>A match: the standard nodes, cut short by the clock when the machine is slow.</summary>
    public static ExpertBudget ForMatch(IStopwatchFactory clock) => new(StandardNodes, 400, clock);
}

/// <summary>What one Expert search did.</summary>
public readonly record struct ExpertReport(int Depth, long Nodes, int Score, bool Solved, bool BudgetCut)
{
    /// <summary>The search sees a forced win for the side that moved.</summary>
    public bool ForcedWin => Score >= ExpertEvaluation.Decided;

    /// <summary>The search sees a forced loss whatever it plays.</summary>
    public bool ForcedLoss => Score <= -ExpertEvaluation.Decided;
}
