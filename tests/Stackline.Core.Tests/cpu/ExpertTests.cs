/*
 * Checks the Expert search on small hand-written boards and on the generated benchmark positions,
 * and that Hard and the match statistics are unaffected by it. Position turns a row of card codes
 * into a state, and Apply and CanWinAtOnce replay the answer by the game's own rules, so a
 * blocking move is judged by its effect and not against one expected move. Searches are limited by
 * node counts, not by time, which lets the results be compared exactly.
 */
using Models;
using Stackline.Core.Tests.Match;
using Stackline.Core.Tests.Support;
using Stackline.Simulator;
using UseCases;

namespace Stackline.Core.Tests.Cpu;

public class ExpertTests
{
    private static readonly ManualStopwatchFactory Frozen = new();

    /// <summary>
    /// Generating plays many whole matches, so it is done once, on first use, and shared by the
    /// rows of the theory. ToDictionary would throw on a repeated name; seed and ply together keep
    /// names unique.
    /// </summary>
    private static readonly Lazy<Dictionary<string, BenchmarkPosition>> Benchmark = new(() => BenchmarkPositions.Generate().ToDictionary(p => p.Name));

    // Cells in index order (row 0 first), hands as card codes, the last-played cell. Each side also keeps a few
    // cards of every plain type in its deck, so no position ends by the count of top cards.
    [Theory]
    [InlineData("ORANGE", "O-R O-R . . . . . . .", "O-P,O-R,O-S", "B-P,B-P,B-S", 1, "hand 1 -> (2,0)")]
    [InlineData("ORANGE", "O-R O-R B-S . . . . . .", "O-P,O-S,O-R", "B-P,B-P,B-S", 2, "hand 2 -> (2,0)")]
    [InlineData("ORANGE", "O-R O-R O-R/B-S . . . . . .", "O-P,O-U,O-P", "B-P,B-P,B-S", 2, "hand 1 -> (2,0)")]
    [InlineData("ORANGE", ". . O-S . O-S . B-P . .", "O-R,O-S", "B-R,B-R,B-R", 4, "hand 1 -> (0,2)")]
    [InlineData("BLUE", "B-P . . B-P B-R . . . O-S", "B-R,B-P", "O-S,O-S,O-S", 8, "hand 1 -> (0,2)")]
    public void Takes_a_one_move_win(string side, string cells, string mover, string other, int lastCell, string expected)
    {
        // The expected text reads hand index -> (column, row), so (0,2) is cell 6. In the third
        // row the winning card is the UNDO: it takes BLUE's scissors off cell 2 and uncovers the
        // ORANGE rock that completes the top row.
        var (state, color) = Position(side, cells, mover, other);
        var move = CPULogic.ExpertMode(state, color, lastCell, ExpertBudget.Nodes(20_000), out var report);
        Assert.Equal(expected, move.ToString());
        // Finding the move is not enough; the search must also report it as a forced win.
        Assert.True(report.ForcedWin, $"score {report.Score}");
    }

    /// <summary>
    /// Any move passes that leaves the opponent without a win on its next card. In the first row
    /// scissors on cell 2 would not do, since BLUE's rock covers them and completes the row; paper
    /// there holds.
    /// </summary>
    [Theory]
    // An open cell to fill, or a rock to cover with paper.
    [InlineData("ORANGE", "B-R B-R . . O-S . . . .", "O-S,O-S,O-P", "B-R,B-R,B-R", 1)]
    // Only the bomb stops it: the scissors neither cover a rock nor go on their own kind.
    [InlineData("ORANGE", "B-R B-R O-S . . . . . .", "O-S,O-S,O-B", "B-R,B-R,B-R", 0)]
    // Only the UNDO stops it: it takes back the rock BLUE just put on cell 1.
    [InlineData("ORANGE", "B-R B-R O-S . . . . . .", "O-S,O-U,O-S", "B-R,B-R,B-R", 1)]
    // The same for BLUE against an ORANGE column.
    [InlineData("BLUE", "O-P . . O-P . . . . B-S", "B-S,B-R,B-R", "O-P,O-P,O-P", 3)]
    public void Blocks_a_one_move_loss(string side, string cells, string mover, string other, int lastCell)
    {
        var (state, color) = Position(side, cells, mover, other);
        var move = CPULogic.ExpertMode(state, color, lastCell, ExpertBudget.Nodes(20_000), out _);
        var after = Apply(state, color, move, lastCell);
        var opponent = color == COLOR.BLUE ? COLOR.ORANGE : COLOR.BLUE;
        // The opponent's hand can be read from the state before the move, because the mover's card
        // does not change it.
        Assert.False(CanWinAtOnce(after, opponent, state.players[(int)opponent].hand), $"{move} leaves {Boards.Describe(after.board)}");
    }

    [Theory]
    [InlineData("BLUE", "O-R O-R . . B-S . . . .", "B-S,B-S,B-P", "O-R,O-R,O-R", HintReason.Blocks, 0, TYPE.ROCK)]
    [InlineData("ORANGE", "B-P . . B-P . . . . .", "O-R,O-R,O-S", "B-P,B-P,B-P", HintReason.Blocks, 3, TYPE.PAPER)]
    [InlineData("ORANGE", ". . O-S . O-S . B-P . .", "O-R,O-S", "B-R,B-R,B-R", HintReason.WinsNow, 7, TYPE.SCISSORS)]
    public void Hint_says_which_line_it_wins_or_blocks(string side, string cells, string mover, string other, HintReason reason, int line, TYPE type)
    {
        var (state, color) = Position(side, cells, mover, other);
        // No colour is passed here; Position has already set state.turn to the side to move.
        var hint = ExpertHint.For(state, 4, ExpertBudget.Nodes(20_000));
        Assert.Equal((reason, line, type), (hint.Reason, hint.Line, hint.LineType));
        var card = state.players[(int)color].hand[hint.Move.handIndex];
        Assert.Equal(card.type, hint.Type);
        // The hint names the card and the cell a second time beside its move, and both must agree
        // with it.
        Assert.Equal(hint.Cell, hint.Move.posX + (3 * hint.Move.posY));
    }

    /// <summary>
    /// Guards against searches that influence each other through shared data when they run side by
    /// side.
    /// </summary>
    [Fact]
    public void Same_position_and_node_budget_give_the_same_move_on_any_thread()
    {
        // Every sixth of the 36 positions gives six, two from each phase, which keeps the test
        // short.
        var positions = BenchmarkPositions.Generate().Where((_, i) => i % 6 == 0).ToList();
        var budget = ExpertBudget.Nodes(30_000);
        var first = positions.Select(p => Answer(p, budget)).ToList();
        // AsOrdered keeps the answers in the order of the positions; without it the comparison of
        // the lists could fail although each answer is right.
        var parallel = positions.AsParallel().AsOrdered().Select(p => Answer(p, budget)).ToList();
        Assert.Equal(first, parallel);
        // At least one search must have used up the budget exactly; otherwise the test would say
        // nothing about stopping at the node limit.
        Assert.Contains(first, answer => answer.Contains("nodes 30000", StringComparison.Ordinal));
    }

    // Adding the Expert must not move Hard off its move in any benchmark position. The moves and scores are the
    // plain search's (the Hard level as specified, one DeepCopy per node), taken once: that search takes half a
    // minute over these positions, and the random positions above already hold Hard to it.
    [Theory]
    [InlineData("s123-p1", "hand 2 -> (0,0)", 0)]
    [InlineData("s123-p3", "hand 2 -> (0,1)", 20)]
    [InlineData("s123-p5", "hand 2 -> (0,1)", 0)]
    [InlineData("s124-p1", "hand 2 -> (0,0)", 0)]
    [InlineData("s124-p3", "hand 1 -> (0,1)", 0)]
    [InlineData("s124-p5", "hand 2 -> (0,1)", 0)]
    [InlineData("s125-p2", "hand 1 -> (0,0)", 20)]
    [InlineData("s125-p4", "hand 2 -> (0,1)", -6)]
    [InlineData("s125-p6", "hand 2 -> (0,2)", -6)]
    [InlineData("s128-p5", "hand 2 -> (0,2)", 0)]
    [InlineData("s132-p3", "hand 0 -> (0,0)", 20)]
    [InlineData("s139-p6", "hand 0 -> (0,0)", 0)]
    [InlineData("s123-p7", "hand 2 -> (1,1)", -6)]
    [InlineData("s123-p9", "hand 1 -> (0,2)", -6)]
    [InlineData("s123-p11", "hand 2 -> (0,2)", -6)]
    [InlineData("s123-p15", "hand 1 -> (0,2)", -6)]
    [InlineData("s123-p17", "hand 1 -> (0,0)", 10)]
    [InlineData("s124-p7", "hand 1 -> (1,0)", -3)]
    [InlineData("s124-p9", "hand 2 -> (0,0)", 10)]
    [InlineData("s124-p11", "hand 2 -> (0,1)", -6)]
    [InlineData("s123-p13", "hand 2 -> (0,2)", -6)]
    [InlineData("s134-p9", "hand 2 -> (0,1)", 0)]
    [InlineData("s135-p8", "hand 2 -> (2,1)", -3)]
    [InlineData("s142-p7", "hand 2 -> (0,1)", 0)]
    [InlineData("s127-p22", "hand 1 -> (2,2)", -6)]
    [InlineData("s127-p24", "hand 2 -> (1,2)", -1500)]
    [InlineData("s127-p26", "hand 2 -> (0,0)", -1500)]
    [InlineData("s127-p28", "hand 2 -> (1,1)", -6)]
    [InlineData("s127-p30", "hand 1 -> (0,0)", -3)]
    [InlineData("s127-p32", "hand 2 -> (0,0)", -3)]
    [InlineData("s128-p21", "hand 2 -> (2,2)", -12)]
    [InlineData("s128-p23", "hand 2 -> (2,2)", -18)]
    [InlineData("s129-p34", "hand 1 -> (2,2)", 0)]
    [InlineData("s141-p24", "hand 2 -> (0,1)", -6)]
    [InlineData("s162-p34", "hand 2 -> (0,0)", 10)]
    [InlineData("s189-p46", "hand 2 -> (0,1)", -1500)]
    public void Hard_still_plays_the_plain_search_move_in_every_benchmark_position(string name, string move, int score)
    {
        // The rows are tied to what BenchmarkPositions generates: a change to its seeds, phase
        // limits, bucket sizes or random draws can remove a name or put another board behind it,
        // and then the expected moves no longer apply.
        var p = Benchmark.Value[name];
        var actual = CPULogic.HardMode(p.State, p.State.lastPlayedIsUndo, Frozen, out var report);
        Assert.Equal((move, score), (actual.ToString(), report.BestScore));
    }

    /// <summary>
    /// BLUE's rock on cell 2 completes the top row, so one placement ends the match and writes the
    /// statistics.
    /// </summary>
    [Fact]
    public void A_match_against_the_expert_keeps_its_own_statistics()
    {
        var match = new MatchFixture(cpu: true, difficulty: CPULogic.ExpertLevel).With("B-R B-R . . . . . . .", "B-R", "O-P");
        Assert.True(match.Play(0, 2));
        Assert.Equal((1, 1), (match.Store.GetInt("ExpertWins"), match.Store.GetInt("TotalExpertMatches")));
        Assert.False(match.Store.HasKey("HardWins") || match.Store.HasKey("EasyWins"));
    }

    /// <summary>
    /// Goes through the controller's own turn instead of calling the search directly: rock on cell
    /// 2 completes ORANGE's top row.
    /// </summary>
    [Fact]
    public void The_computer_turn_at_expert_level_plays_the_winning_move()
    {
        var match = new MatchFixture(cpu: true, difficulty: CPULogic.ExpertLevel)
            .With("O-R O-R . . . . B-P . .", "B-S", "O-S,O-R", "B-S", "O-P");
        match.State.turn = PlayerTurn.PlayerTwo;
        // Column 0 and row 2 name cell 6, where BLUE's paper lies, as the last card played.
        match.Controller.lastX = 0;
        match.Controller.lastY = 2;
        var turn = match.Controller.CPUTurn();
        // Runs the routine to its end by hand; the waits it yields are passed over, so no time
        // goes by.
        while (turn.MoveNext())
        {
        }

        Assert.True(match.State.winner);
        Assert.Equal(PlayerTurn.PlayerTwo, match.State.winnerPlayer);
    }

    /// <summary>
    /// Puts score, depth and node count in the text next to the move, so comparing two answers also
    /// catches searches that took different ways to the same move. The colour is fixed because
    /// benchmark positions have ORANGE to move.
    /// </summary>
    private static string Answer(BenchmarkPosition p, ExpertBudget budget)
    {
        var move = CPULogic.ExpertMode(p.State, COLOR.ORANGE, p.LastCell, budget, out var report);
        return $"{p.Name} {move} score {report.Score} depth {report.Depth} nodes {report.Nodes}";
    }

    /// <summary>
    /// Builds a state from nine cell codes separated by spaces and two hands separated by commas.
    /// The mover's hand goes to its own player and the other hand to the opponent, whose index is 1
    /// minus the mover's.
    /// </summary>
    private static (GameState State, COLOR Color) Position(string side, string cells, string mover, string other)
    {
        var color = side == "BLUE" ? COLOR.BLUE : COLOR.ORANGE;
        var state = Boards.State(cells.Split(' '));
        state.turn = color == COLOR.BLUE ? PlayerTurn.PlayerOne : PlayerTurn.PlayerTwo;
        state.players[(int)color].hand.AddRange(Boards.Hand(mover.Split(',')));
        state.players[1 - (int)color].hand.AddRange(Boards.Hand(other.Split(',')));
        foreach (var (deck, prefix) in new[] { (state.blueDeck, "B-"), (state.orangeDeck, "O-") })
        {
            // Gives each side nine deck cards: rock, scissors, paper, three times over.
            deck.AddRange(Boards.Hand(Enumerable.Repeat(new[] { "R", "S", "P" }, 3).SelectMany(t => t).Select(t => prefix + t).ToArray()));
        }

        return (state, color);
    }

    // The move applied by the rules: a card on its cell, or an UNDO taking the last card back.
    private static GameState Apply(GameState state, COLOR color, MoveToPlay move, int lastCell)
    {
        // Works on a copy, so the caller can still read the hands and the board from before the
        // move.
        var copy = state.DeepCopy();
        var card = state.players[(int)color].hand[move.handIndex];
        if (card.type == TYPE.UNDO)
        {
            // An UNDO acts on the cell played last, so the position in the move is not used here.
            GameBoardCases.UndoLastCard(copy.board[lastCell / 3, lastCell % 3]);
        }
        else
        {
            var cell = copy.board[move.posY, move.posX];
            // An illegal answer fails here with its own message instead of passing as a block. An
            // empty cell is given to the rule as null, a filled one by its top card.
            Assert.True(GameBoardCases.CheckIfCardCanBePlayed(card, cell.Count == 0 ? null : cell[^1]), $"{move} is not legal");
            cell.Add(new Card(color, card.type));
        }

        return copy;
    }

    /// <summary>
    /// Tries each card of the hand on each of the nine cells and asks the game's own victory check
    /// after each legal placement. Cards whose type sorts below ROCK are left out, so this covers
    /// only wins by placing a card.
    /// </summary>
    private static bool CanWinAtOnce(GameState state, COLOR color, List<Card> hand)
    {
        var player = new Player(new List<Card>(), color);
        foreach (var card in hand.Where(c => c.type >= TYPE.ROCK))
        {
            for (var cell = 0; cell < 9; cell++)
            {
                var stack = state.board[cell / 3, cell % 3];
                if (!GameBoardCases.CheckIfCardCanBePlayed(card, stack.Count == 0 ? null : stack[^1]))
                {
                    continue;
                }

                stack.Add(new Card(color, card.type));
                var wins = VictoryManager.CheckPlayerBoardVictory(player, state.board);
                // The trial card comes off before the result is looked at, so the board is
                // unchanged on either way out; the next trial and the board text in the caller's
                // failure message rely on that.
                stack.RemoveAt(stack.Count - 1);
                if (wins)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
