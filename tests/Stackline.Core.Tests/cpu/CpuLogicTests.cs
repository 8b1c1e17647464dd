/*
 * Pins down how CPULogic scores boards and picks moves at the Easy, Medium and Hard levels. The
 * evaluation and the Hard search are run side by side with ReferenceHardSearch, on hand-written
 * boards and on positions built from seeds, and must agree in result and, for the search, in work
 * done. The other tests fix one decision each, with scripted random sources or stopwatches making
 * the outcome repeatable. Boards are written as nine cells, row by row, with a slash stacking
 * cards and the last one on top; players[1] holds the computer's orange hand.
 */
using Models;
using Stackline.Core.Tests.Support;
using UseCases;

namespace Stackline.Core.Tests.Cpu;

public class CpuLogicTests
{
    private static readonly ManualStopwatchFactory Frozen = new();

    /// <summary>
    /// Orange pairs count up and blue pairs down by the same amount. Cells 0 and 4 form a diagonal
    /// pair worth 3, cells 0 and 3 a column pair worth 6, and cells 0 and 1, side by side in a row,
    /// are worth nothing.
    /// </summary>
    [Theory]
    [InlineData("O-R . . . O-R . . . .", 3)]
    [InlineData("O-R . . O-R . . . . .", 6)]
    [InlineData("O-R O-R . . . . . . .", 0)]
    [InlineData("B-R . . . B-R . . . .", -3)]
    [InlineData("B-R . . B-R . . . . .", -6)]
    [InlineData("B-R B-R . . . . . . .", 0)]
    [InlineData("O-R . . O-R . . O-P . .", 9)]
    [InlineData("O-R . . O-R . . O-R . .", 3)]
    public void Evaluation_scores_column_and_diagonal_pairs(string cells, int expected)
    {
        var state = Boards.State(cells.Split(' '));
        Assert.Equal(expected, CPULogic.CheckFinalHeuristics(state, true));
        // The reference is held to the same hand-written number, so the two cannot agree on a
        // wrong score in these cases.
        Assert.Equal(expected, ReferenceHardSearch.Heuristic(state));
    }

    [Fact]
    public void Evaluation_matches_the_plain_version_on_random_boards()
    {
        for (var seed = 0; seed < 3000; seed++)
        {
            var state = PositionFactory.Make(seed);
            // The seed is the only input to the position, so a failure can be replayed from its
            // seed alone.
            Assert.Equal(ReferenceHardSearch.Heuristic(state), CPULogic.CheckFinalHeuristics(state, false));
        }
    }

    /// <summary>
    /// A finished orange row scores 2000 with depth 3, a finished blue diagonal -1500 with depth 2.
    /// At depth 0 without a line the evaluation decides: the diagonal pair gives 3. In the last row
    /// an orange bomb covers the first paper, so the three blue papers make no line and the score
    /// is 0.
    /// </summary>
    [Theory]
    [InlineData("O-R O-R O-R . . . . . .", 3, false, 2000)]
    [InlineData("B-P . . . B-P . . . B-P", 2, true, -1500)]
    [InlineData("O-R . . . O-R . . . .", 0, true, 3)]
    [InlineData("B-P/O-B B-P B-P . . . . . .", 0, true, 0)]
    public void MiniMax_scores_lines_and_leaves(string cells, int depth, bool maximizing, int expected)
    {
        var state = Boards.State(cells.Split(' '));
        Assert.Equal(expected, CPULogic.MiniMax(depth, maximizing, state, -10000, 10000, 0, Frozen));
        Assert.Equal(expected, new ReferenceHardSearch(Frozen).MiniMax(depth, maximizing, state, -10000, 10000, 0));
    }

    [Fact]
    public void MiniMax_matches_the_plain_search_on_seeded_positions()
    {
        for (var seed = 0; seed < 150; seed++)
        {
            var state = PositionFactory.Make(seed);
            // Depth and side both follow from the seed: seed 6 searches depth 2 maximizing, seed 7
            // depth 3 minimizing. Even depths therefore come with maximizing and odd ones with
            // minimizing.
            var depth = seed % 4;
            var maximizing = seed % 2 == 0;
            var reference = new ReferenceHardSearch(Frozen);
            var expected = reference.MiniMax(depth, maximizing, state, -10000, 10000, 0);
            var fast = new HardSearchProbe(depth, maximizing, state);
            Assert.Equal(expected, fast.Score);
            // Equal scores alone could hide a different search. Equal counts of calls and
            // evaluations show that the fast version also does the same amount of work, so a
            // change to its move order or pruning shows up here.
            Assert.Equal((reference.Calls, reference.Evaluations), (fast.Calls, fast.Evaluations));
        }
    }

    [Fact]
    public void Hard_chooses_what_the_plain_search_chooses()
    {
        // These 40 seeds lie apart from the 0 to 149 used for the bare search above.
        for (var seed = 1000; seed < 1040; seed++)
        {
            var state = PositionFactory.Make(seed);
            var (expected, expectedBest) = new ReferenceHardSearch(Frozen).Choose(state, state.lastPlayedIsUndo);
            var actual = CPULogic.HardMode(state, state.lastPlayedIsUndo, Frozen, out var report);
            // Must hold for the comparison to mean anything: a search cut by its budget could
            // settle on another move.
            Assert.False(report.BudgetCut);
            // Moves are compared by their text, which names the hand index and the target cell,
            // together with the score that won.
            Assert.Equal((expected.ToString(), expectedBest), (actual.ToString(), report.BestScore));
        }
    }

    /// <summary>
    /// 2250 is passed as time already used, so the node returns before trying any move. A
    /// minimizing node starts from 10000, and that value comes back unchanged.
    /// </summary>
    [Fact]
    public void Node_with_spent_timer_returns_its_starting_best() =>
        Assert.Equal(10000, CPULogic.MiniMax(2, false, Boards.State(". . . . . . . . .".Split(' ')), -10000, 10000, 2250, Frozen));

    [Fact]
    public void Hard_stops_scanning_once_the_budget_is_spent()
    {
        // The clock jumps past the budget when the first stopwatch is read after the first cell.
        var clock = new JumpingStopwatchFactory(2250);
        var state = Boards.State(". . . . . . . . .".Split(' '));
        state.players[1].hand.AddRange(Boards.Hand("O-P"));
        // The first cell has been examined by the time the budget is seen to be spent, so the move
        // found there is kept and the cut still yields a playable answer.
        var move = CPULogic.HardMode(state, false, clock, out var report);
        Assert.True(report.BudgetCut);
        Assert.Equal("hand 0 -> (0,0)", move.ToString());
    }

    /// <summary>
    /// The UNDO is at hand index 1 in both rows. In the second, cells 3 and 4 are occupied and cell
    /// 3 is reached first, which is column 0, row 1 and so (0,1).
    /// </summary>
    [Theory]
    [InlineData("O-R . . . . . . . .", "O-P,O-U", false, "hand 1 -> (0,0)")]
    [InlineData(". . . B-R B-S . . . .", "O-B,O-U", false, "hand 1 -> (0,1)")]
    public void Held_undo_aims_at_the_first_occupied_cell_in_scan_order(string cells, string hand, bool undoPlayed, string expected)
    {
        var state = Boards.State(cells.Split(' '));
        state.players[1].hand.AddRange(Boards.Hand(hand.Split(',')));
        // Every weighted draw comes out 0, so the UNDO's 10 stands.
        var random = new ScriptedRandom(0);
        Assert.Equal(expected, CPULogic.MeduimMode(state, undoPlayed, random).ToString());
    }

    [Fact]
    public void Bomb_goes_on_the_first_blue_top_or_on_the_persons_bomb_for_hard()
    {
        var bombFirst = Boards.State(". B-R/B-B . . . . B-S . .".Split(' '));
        bombFirst.players[1].hand.AddRange(Boards.Hand("O-B"));
        // The spot is the blue bomb on top of cell 1, given as column and row, and Hard plays its
        // own bomb there rather than on the scissors in cell 6.
        Assert.Equal((1f, 0f), CPULogic.DefineBombSpot(bombFirst));
        Assert.Equal("hand 0 -> (1,0)", CPULogic.HardMode(bombFirst, false, Frozen, out _).ToString());
        // Easy/Medium take the first BLUE top in column-major scan order: cell 6 before cell 1.
        Assert.Equal("hand 0 -> (0,2)", CPULogic.MeduimMode(bombFirst, false, new ScriptedRandom(0)).ToString());

        var rockFirst = Boards.State("B-R . . . B-B . . . .".Split(' '));
        // The rock in cell 0 comes before the bomb in cell 4, and the answer is the pair of -1
        // that stands for no spot. A blue bomb somewhere on the board is not enough.
        Assert.Equal((-1f, -1f), CPULogic.DefineBombSpot(rockFirst));
    }

    [Fact]
    public void Medium_takes_a_winning_placement_with_the_last_card_of_its_type()
    {
        var state = WinningPaperBoard();
        var move = CPULogic.MeduimMode(state, false, new ScriptedRandom(999));
        // Papers sit at hand index 0 and 2 and either would complete the top row; the later one is
        // expected, so changing how ties between equal cards are settled breaks this.
        Assert.Equal("hand 2 -> (2,0)", move.ToString());
    }

    [Fact]
    public void Easy_keeps_a_high_winning_draw_and_otherwise_plays_a_random_acceptable_move()
    {
        var state = WinningPaperBoard();
        var log = new ListLog();
        Assert.Equal("hand 2 -> (2,0)", CPULogic.EasyMode(state, false, new ScriptedRandom(999), log).ToString());
        // The empty log shows that the high draw kept the winning move without entering the
        // fallback, which is what writes the line checked at the end.
        Assert.Empty(log.Lines);

        // Small draws keep the best inside the window; the fallback then draws hand 1, column 1, row 1.
        var random = new FuncRandom((_, max) => max <= 3 ? 1 : 0);
        // Limits of 3 or less get 1 and larger ones 0, so a single function can serve both the
        // weighting draws and the picks of card, column and row.
        var fallback = CPULogic.EasyMode(state, false, random, log);
        Assert.Equal("hand 1 -> (1,1)", fallback.ToString());
        Assert.Contains("Info: Card 1 Coordinates > 1/1", log.Lines);
    }

    // The random fallback used to loop for ever when every acceptable pick was an UNDO barred by a previous UNDO.
    [Fact]
    public void Easy_fallback_ends_when_no_pick_can_stop_it()
    {
        var state = Boards.State("B-R . . . . . . . .".Split(' '));
        state.players[1].hand.AddRange(Boards.Hand("O-U", "O-U"));
        var move = CPULogic.EasyMode(state, true, new ScriptedRandom(0), new ListLog());
        // Both cards are UNDOs and the previous move was one too, so no pick is acceptable; the
        // call must still return, here with the first card on the first cell.
        Assert.Equal("hand 0 -> (0,0)", move.ToString());
    }

    // A random source that keeps missing must not keep the computer drawing for ever.
    [Fact]
    public void Easy_fallback_is_bounded_even_for_a_source_that_always_misses()
    {
        var state = Boards.State("B-P B-P B-P B-P B-P B-P B-P B-P .".Split(' '));
        state.players[1].hand.AddRange(Boards.Hand("O-R"));
        // (0,0,0) is always drawn and always refused (ROCK on PAPER); cell 8 is the only empty cell.
        var move = CPULogic.EasyMode(state, false, new ScriptedRandom(0), new ListLog());
        Assert.Equal("hand 0 -> (2,2)", move.ToString());
    }

    [Fact]
    public void Mirror_lets_the_search_play_blue()
    {
        var state = Boards.State("B-P B-P . . . . . . .".Split(' '));
        state.players[0].hand.AddRange(Boards.Hand("B-S", "B-P"));
        state.players[1].hand.AddRange(Boards.Hand("O-R"));
        var move = CPULogic.HardMode(StateMirror.ForBlue(state), false, Frozen, out _);
        // Blue's paper at index 1 completes the top row at (2,0). The index refers to blue's own
        // hand, as the orange hand has a single card, so the mirrored result can be used for blue
        // directly.
        Assert.Equal("hand 1 -> (2,0)", move.ToString());
    }

    /// <summary>
    /// Runs the search once in its constructor and keeps the score with the two counters from the
    /// report, so the test can compare them with the reference's properties of the same names.
    /// </summary>
    private sealed class HardSearchProbe
    {
        public HardSearchProbe(int depth, bool maximizing, GameState state)
        {
            Score = CPULogic.MiniMax(depth, maximizing, state, -10000, 10000, 0, Frozen, out var report);
            Calls = report.MiniMaxCalls;
            Evaluations = report.Evaluations;
        }

        public int Score { get; }

        public long Calls { get; }

        public long Evaluations { get; }
    }

    /// <summary>
    /// Two orange papers leave (2,0) as the cell that completes the top row. Papers on both sides
    /// of the rock in the hand let the tests see which of two equal cards is chosen.
    /// </summary>
    private static GameState WinningPaperBoard()
    {
        var state = Boards.State("O-P O-P . . . . . . .".Split(' '));
        state.players[1].hand.AddRange(Boards.Hand("O-P", "O-R", "O-P"));
        return state;
    }

    /// <summary>
    /// Each stopwatch it starts reads the full jump from its first reading on, so time passes only
    /// when the search looks at the clock and the cut does not depend on the machine's speed.
    /// </summary>
    private sealed class JumpingStopwatchFactory(double jump) : Stackline.Platform.IStopwatchFactory
    {
        public Stackline.Platform.IStopwatch StartNew() => new Watch(jump);

        private sealed class Watch(double jump) : Stackline.Platform.IStopwatch
        {
            public double ElapsedMilliseconds => jump;

            public void Stop()
            {
            }
        }
    }
}
