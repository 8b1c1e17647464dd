/*
 * Checks that the analysis of a finished match finds the move that lost it, judges one record the
 * same way twice, and answers null for a record that cannot be replayed. MatchWithBlunder builds
 * the evidence: it grows a record move by move, replaying it from the start each time, until
 * FindBlunder sees a BLUE placement after which OrangeWinsAtOnce holds. Trials are made on copies
 * taken with Prefix, so the record under construction gains only the chosen moves.
 */
using Models;
using Stackline.Core.Tests.Support;
using Stackline.Match;
using Stackline.Platform;
using UseCases;

namespace Stackline.Core.Tests.Match.Record;

public class MatchAnalysisTests
{
    /// <summary>
    /// The limit is counted in nodes and not in time, so a search result does not hang on the speed
    /// of the machine. Building the matches runs one search per move, which is why it stays small.
    /// </summary>
    private static readonly ExpertBudget Quick = ExpertBudget.Nodes(5_000);

    // Each match is played by Medium on both sides until BLUE, in a position the Expert calls level, from move
    // `from` on, has a placement that hands ORANGE a line at once; BLUE plays it and ORANGE (now the Expert) takes
    // the line. That placement is the known losing move.
    [Theory]
    [InlineData(201, 4)]
    [InlineData(202, 6)]
    [InlineData(203, 8)]
    [InlineData(206, 7)]
    [InlineData(205, 5)]
    public void Analysis_finds_the_move_that_lost_a_level_position(int seed, int from)
    {
        var (record, blunder) = MatchWithBlunder(seed, from);
        var analysis = MatchAnalysis.Analyse(record, Services(), MatchAnalysis.DefaultBudget)!;

        // PlayerTwo is ORANGE, which took the line the blunder offered.
        Assert.Equal(PlayerTurn.PlayerTwo, analysis.Winner);
        Assert.Equal(record.Moves.Count, analysis.Moves.Count);
        var judged = analysis.Moves[blunder];
        Assert.True(judged.Mistake, $"move {blunder}: before {judged.Before}, after {judged.After}");
        Assert.Equal(PlayerTurn.PlayerOne, judged.Mover);
        Assert.Contains(blunder, analysis.Blue.Mistakes);
        Assert.Equal(blunder, analysis.DecidedAt);

        // The better move is one BLUE could play there, and it does not hand ORANGE the line.
        var before = MatchReplay.Play(record, Services(), blunder)!;
        var better = judged.Better!;
        Assert.True(before.CanPlayCard(better.handIndex, better.posX, better.posY), $"better {better} is not legal");
        // The prefix stops just before the blunder, so the added move takes its place. A cell is
        // column plus three times row: column 2, row 1 is cell 5.
        var prefix = record.Prefix(blunder);
        prefix.Moves.Add(new RecordedMove(better.handIndex, better.posX + (3 * better.posY)));
        Assert.False(OrangeWinsAtOnce(prefix), $"better {better} still loses at once");
    }

    [Fact]
    public void The_same_record_is_judged_the_same_way_and_a_foreign_one_is_refused()
    {
        var (record, _) = MatchWithBlunder(201, 4);
        var first = MatchAnalysis.Analyse(record, Services(), Quick)!;
        var again = MatchAnalysis.Analyse(record, Services(), Quick)!;
        // Both runs get fresh services, so equal scores and verdicts cannot come from state left
        // by the first.
        Assert.Equal(first.Moves.Select(m => (m.Before, m.After, m.Mistake)), again.Moves.Select(m => (m.Before, m.After, m.Mistake)));

        // The empty prefix keeps the seed, but four placements in a row of hand card 0 on the
        // centre cell do not all pass the rules. One refusal makes the whole analysis null.
        var broken = record.Prefix(0);
        broken.Moves.Add(new RecordedMove(0, 4));
        broken.Moves.Add(new RecordedMove(0, 4));
        broken.Moves.Add(new RecordedMove(0, 4));
        broken.Moves.Add(new RecordedMove(0, 4));
        Assert.Null(MatchAnalysis.Analyse(broken, Services(), Quick));
    }

    private static GameServices Services() =>
        new(new MemoryKeyValueStore(), new ScriptedRandom(0), new ManualStopwatchFactory(), new ListLog());

    /// <summary>
    /// Returns the record together with the index of BLUE's losing move; fails the test if the seed
    /// offers none.
    /// </summary>
    private static (MatchRecord Record, int Blunder) MatchWithBlunder(int seed, int from)
    {
        var record = new MatchRecord(MatchMode.PassAndPlay, 0, seed);
        var random = new SystemRandomSource(seed);
        var blunder = -1;
        // Each side has 27 cards and a placement uses one, so 54 is the most moves a match can
        // have.
        for (var ply = 0; ply < 54; ply++)
        {
            var controller = MatchReplay.Play(record, Services())!;
            var state = controller.gameState;
            if (state.winner)
            {
                break;
            }

            var lastCell = controller.lastY * 3 + controller.lastX;
            // Needed on every move: its score says whether the position is level, and after the
            // blunder its move is ORANGE's answer.
            var hint = ExpertHint.For(state, lastCell, Quick);
            // Medium chooses as ORANGE, so on BLUE's turn it gets a mirrored state. The hand index
            // and cell it returns are used unchanged on the real one.
            var move = blunder >= 0
                ? hint.Move
                : CPULogic.MeduimMode(state.turn == PlayerTurn.PlayerTwo ? state : StateMirror.ForBlue(state), state.lastPlayedIsUndo, random);
            // A move the rules refuse would make the next replay return null, so it is swapped for
            // an accepted one.
            if (!controller.CanPlayCard(move.handIndex, move.posX, move.posY))
            {
                move = controller.FirstAcceptedPlacement()!;
            }

            // FindBlunder comes last because it replays the match for every legal placement and
            // every answer to it; the cheap tests spare most moves that cost.
            if (blunder < 0 && ply >= from && state.turn == PlayerTurn.PlayerOne && MatchAnalysis.StandingOf(hint.Report.Score) == Standing.Level
                && FindBlunder(record, controller) is { } losing)
            {
                move = losing;
                blunder = ply;
            }

            record.Moves.Add(new RecordedMove(move.handIndex, move.posX + (3 * move.posY)));
        }

        Assert.True(blunder >= 0, $"seed {seed}: no blunder found from move {from}");
        // Moves 0 to blunder number blunder + 1, and ORANGE's winning answer adds one: a blunder
        // at index 4 means 6 moves.
        Assert.Equal(blunder + 2, record.Moves.Count);
        return (record, blunder);
    }

    /// <summary>
    /// Tries hand cards in order, each over cells 0 to 8, and returns the first placement that
    /// loses at once, or null if there is none.
    /// </summary>
    private static MoveToPlay? FindBlunder(MatchRecord record, Controller controller)
    {
        var hand = controller.gameState.GetCurrentPlayer().hand;
        for (var index = 0; index < hand.Count; index++)
        {
            for (var cell = 0; cell < 9; cell++)
            {
                if (!controller.CanPlayCard(index, cell % 3, cell / 3))
                {
                    continue;
                }

                var trial = record.Prefix(record.Moves.Count);
                trial.Moves.Add(new RecordedMove(index, cell));
                if (OrangeWinsAtOnce(trial))
                {
                    return new MoveToPlay(cell % 3, cell / 3, index);
                }
            }
        }

        return null;
    }

    // After the record's moves, ORANGE (to move) holds a card that completes a line.
    private static bool OrangeWinsAtOnce(MatchRecord record)
    {
        var controller = MatchReplay.Play(record, Services());
        // A record that fails to replay, is already decided or leaves BLUE on turn offers ORANGE
        // no immediate win.
        if (controller is null || controller.gameState.winner || controller.gameState.turn != PlayerTurn.PlayerTwo)
        {
            return false;
        }

        var hand = controller.gameState.players[1].hand;
        for (var index = 0; index < hand.Count; index++)
        {
            for (var cell = 0; cell < 9; cell++)
            {
                if (!controller.CanPlayCard(index, cell % 3, cell / 3))
                {
                    continue;
                }

                var trial = record.Prefix(record.Moves.Count);
                trial.Moves.Add(new RecordedMove(index, cell));
                var after = MatchReplay.Play(trial, Services());
                // A match can also end in BLUE's favour on ORANGE's move, so the winner is checked
                // as well as the end.
                if (after is { gameState.winner: true } && after.gameState.winnerPlayer == PlayerTurn.PlayerTwo)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
