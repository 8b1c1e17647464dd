/*
 * Checks the three ways a game is judged: a line of three, whether a player can still place a
 * card, and the count of top cards once no cards are left. Boards are given as nine cells in index
 * order, and the card on top of a cell is the one that counts.
 */
using Models;
using Stackline.Core.Tests.Support;
using UseCases;

namespace Stackline.Core.Tests.Rules;

public class VictoryRulesTests
{
    /// <summary>
    /// A line needs the same type as well as the same colour. Covering the middle card breaks it,
    /// as in the fifth case. When the top row and a diagonal are both complete, the diagonal is the
    /// one reported.
    /// </summary>
    public static TheoryData<string, bool, bool, VictoryOrientation> Lines => new()
    {
        // cells in index order; BLUE line?, ORANGE line?, orientation reported for BLUE
        { ". . . B-R B-R B-R . . .", true, false, VictoryOrientation.horizontal },
        { ". . . B-R B-P B-S . . .", false, false, VictoryOrientation.none },
        { "B-R . . B-R . . O-R . .", false, false, VictoryOrientation.none },
        { "B-P . . . . . B-P . .", false, false, VictoryOrientation.none },
        { "B-P . . B-P/O-S . . B-P . .", false, false, VictoryOrientation.none },
        { ". O-S . . O-S . . O-S .", false, true, VictoryOrientation.none },
        { "B-R B-R B-R . B-R . . . B-R", true, false, VictoryOrientation.diagonalDOWN },
        { ". . B-S . B-S . B-S . .", true, false, VictoryOrientation.diagonalUP },
        { "B-S . . B-S . . B-S . .", true, false, VictoryOrientation.vertical },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Line_needs_three_top_cards_of_one_colour_and_type(string cells, bool blue, bool orange, VictoryOrientation orientation)
    {
        var state = Boards.State(cells.Split(' '));
        Assert.Equal(blue, VictoryManager.CheckPlayerBoardVictory(state.players[0], state.board));
        Assert.Equal(orange, VictoryManager.CheckPlayerBoardVictory(state.players[1], state.board));
        Assert.Equal(orientation, VictoryManager.GetVictoryOrientation(state.players[0], state.board));
    }

    /// <summary>
    /// True means that some card in the hand still fits somewhere, whatever the method's name
    /// suggests. On an empty board undo fits and a bomb doesn't; on nine bombs paper and scissors
    /// don't, but a bomb does.
    /// </summary>
    [Theory]
    [InlineData(". . . . . . . . .", "B-B", false)]
    [InlineData(". . . . . . . . .", "B-U", true)]
    [InlineData(". . . . . . . . .", "", false)]
    [InlineData("B-R B-R B-R B-R B-R B-R B-R B-R B-R", "B-R", false)]
    [InlineData("B-R B-R B-R B-R B-R B-R B-R B-R B-P", "B-R", false)]
    [InlineData("B-R B-R B-R B-R B-R B-R B-R B-R B-S", "B-R,B-P", true)]
    [InlineData("O-B O-B O-B O-B O-B O-B O-B O-B O-B", "B-P,B-S", false)]
    [InlineData("O-B O-B O-B O-B O-B O-B O-B O-B O-B", "B-P,B-B", true)]
    public void Possible_placement_test_reads_only_hand_and_board(string cells, string hand, bool hasPlacement)
    {
        var state = Boards.State(cells.Split(' '));
        // Splitting an empty text would give one empty card code, so an empty hand is handled
        // apart.
        state.players[0].hand.AddRange(hand.Length == 0 ? [] : Boards.Hand(hand.Split(',')));
        Assert.Equal(hasPlacement, VictoryManager.CheckPlayerNoActionsVictory(state.players[0], state.board));
    }

    /// <summary>
    /// ORANGE wins unless BLUE has more tops: 5 to 4 gives false, 4 to 4 and 0 to 0 give true. In
    /// the last case the covered ORANGE card isn't counted, so BLUE leads 1 to 0.
    /// </summary>
    [Theory]
    [InlineData("B-R B-R B-R B-R B-R O-R O-R O-R O-R", false)]
    [InlineData("B-R B-R B-R B-R . O-R O-R O-R O-R", true)]
    [InlineData(". . . . . . . . .", true)]
    [InlineData("O-R/B-S . . . . . . . .", false)]
    public void Count_of_top_cards_gives_ties_to_orange(string cells, bool orangeWins) =>
        Assert.Equal(orangeWins, VictoryManager.CheckNoCardsLeftVictory(Boards.State(cells.Split(' ')).board));
}
