using Models;
using Stackline.Platform;
using UseCases;

namespace Stackline.Match;

/// <summary>How a position stands for the player to move, as the Expert judges it.</summary>
public enum Standing
{
    Lost = -1,
    Level = 0,
    Won = 1,
}

/// <summary>
/// One placement judged: the mover's value before and after (the Expert's score from the mover's side; a forced
/// result is ±<see cref="ExpertWin"/> less the moves to it), and where a won or level position became a lost one,
/// the move the Expert would have played instead.
/// </summary>
public sealed record MoveJudgement(int Index, PlayerTurn Mover, TYPE Played, int Cell, int Before, int After, MoveToPlay? Better, TYPE BetterType, int BetterCell)
{
    public const int ExpertWin = 10000;

    public Standing BeforeStanding => MatchAnalysis.StandingOf(Before);

    public Standing AfterStanding => MatchAnalysis.StandingOf(After);

    /// <summary>A won or level position turned into a lost one.</summary>
    public bool Mistake => Better is not null;
}

/// <summary>Per player: the moves that lost a position that was not lost (zero-based indices).</summary>
public sealed record PlayerSummary(PlayerTurn Player, IReadOnlyList<int> Mistakes);

/// <summary>
/// A whole match judged. <see cref="DecidedAt"/> is the placement after which the winner's position stayed won to
/// the end (-1 when no result was ever forced before the last move, or the match has no winner).
/// </summary>
public sealed record MatchAnalysisResult(IReadOnlyList<MoveJudgement> Moves, PlayerSummary Blue, PlayerSummary Orange, PlayerTurn? Winner, int DecidedAt);

/// <summary>
/// Judges every placement of a recorded match with the Expert under a node budget, so the same record always gives
/// the same analysis. Each position is searched once: the value after one move is the next position's value seen
/// from the other side.
/// </summary>
public static class MatchAnalysis
{
    public static readonly ExpertBudget DefaultBudget = ExpertBudget.Nodes(60_000);

    public static Standing StandingOf(int score) =>
        score >= ExpertWin - 200 ? Standing.Won : score <= -(ExpertWin - 200) ? Standing.Lost : Standing.Level;

    private const int ExpertWin = MoveJudgement.ExpertWin;

    /// <summary>Null when the record does not replay (a placement the rules refuse).</summary>
    public static MatchAnalysisResult? Analyse(
        MatchRecord record, GameServices services, ExpertBudget budget, IProgress<(int Done, int Total)>? progress = null, CancellationToken cancel = default)
    {
        var controller = MatchReplay.Play(record, services, 0);
        if (controller is null)
        {
            return null;
        }

        var total = record.Moves.Count;
        var values = new int[total + 1];
        var hints = new ExpertHint?[total + 1];
        var movers = new PlayerTurn[total + 1];
        var played = new (TYPE Type, int Cell)[total];
        for (var j = 0; j <= total; j++)
        {
            cancel.ThrowIfCancellationRequested();
            var state = controller.gameState;
            movers[j] = state.turn;
            if (state.winner)
            {
                // The match is over: the side "to move" is the loser.
                values[j] = state.winnerPlayer == state.turn ? ExpertWin : -ExpertWin;
                total = Math.Min(total, j);
                break;
            }

            var hint = ExpertHint.For(state, controller.lastY * 3 + controller.lastX, budget);
            hints[j] = hint;
            values[j] = hint.Report.Score;
            progress?.Report((j + 1, record.Moves.Count + 1));
            if (j == total)
            {
                break;
            }

            var move = record.Moves[j];
            played[j] = (state.GetCurrentPlayer().hand[move.HandIndex].type, move.Cell);
            if (!MatchReplay.Step(controller, move))
            {
                return null;
            }
        }

        var judgements = new List<MoveJudgement>();
        for (var j = 0; j < total; j++)
        {
            var after = ValueAfter(controller, j + 1, total, movers, values);
            var before = values[j];
            var hint = hints[j]!;
            var (type, cell) = played[j];
            var same = hint.Type == type && (type == TYPE.UNDO || hint.Cell == cell);
            var mistake = StandingOf(before) != Standing.Lost && StandingOf(after) == Standing.Lost && !same;
            judgements.Add(new MoveJudgement(j, movers[j], type, cell, before, after, mistake ? hint.Move : null, hint.Type, hint.Cell));
        }

        var winner = controller.gameState.winner ? controller.gameState.winnerPlayer : (PlayerTurn?)null;
        return new MatchAnalysisResult(
            judgements,
            Summary(PlayerTurn.PlayerOne, judgements),
            Summary(PlayerTurn.PlayerTwo, judgements),
            winner,
            winner is { } w ? DecidedAt(judgements, w) : -1);
    }

    // The value after move j-1 from its mover's side: the next position's value turned round.
    private static int ValueAfter(Controller controller, int position, int total, PlayerTurn[] movers, int[] values)
    {
        var mover = movers[position - 1];
        if (position == total && controller.gameState.winner)
        {
            return controller.gameState.winnerPlayer == mover ? ExpertWin - 1 : -(ExpertWin - 1);
        }

        return movers[position] == mover ? values[position] : -values[position];
    }

    private static PlayerSummary Summary(PlayerTurn player, List<MoveJudgement> moves) =>
        new(player, moves.Where(m => m.Mover == player && m.Mistake).Select(m => m.Index).ToList());

    // The first placement from which the winner stood won after every later move.
    private static int DecidedAt(List<MoveJudgement> moves, PlayerTurn winner)
    {
        var decided = -1;
        for (var j = moves.Count - 1; j >= 0; j--)
        {
            var forWinner = moves[j].Mover == winner ? moves[j].After : -moves[j].After;
            if (StandingOf(forWinner) != Standing.Won)
            {
                break;
            }

            decided = j;
        }

        return decided;
    }
}
