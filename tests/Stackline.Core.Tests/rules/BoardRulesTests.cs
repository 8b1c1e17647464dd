/*
 * Checks the rules for single cells and for the whole board: which card may cover which, how bombs
 * clear cells, how undo takes a card off, and how top cards are read. Boards are built from nine
 * cell texts in index order, where "." is an empty cell and a slash separates stacked cards from
 * bottom to top. The rule methods change the board in place, so later asserts in a test depend on
 * the earlier calls.
 */
using Models;
using Stackline.Core.Tests.Support;
using UseCases;

namespace Stackline.Core.Tests.Rules;

public class BoardRulesTests
{
    /// <summary>
    /// Type decides, not colour: scissors may cover paper of their own side. A bomb needs a card
    /// beneath it, while undo also goes on an empty cell and on a bomb.
    /// </summary>
    [Theory]
    [InlineData("B-R", null, true)]
    [InlineData("B-U", null, true)]
    [InlineData("B-B", null, false)]
    [InlineData("B-B", "O-B", true)]
    [InlineData("B-B", "B-R", true)]
    [InlineData("B-R", "O-S", true)]
    [InlineData("B-S", "B-P", true)]
    [InlineData("B-P", "O-R", true)]
    [InlineData("B-R", "O-R", false)]
    [InlineData("B-P", "O-P", false)]
    [InlineData("B-S", "O-S", false)]
    [InlineData("B-R", "O-P", false)]
    [InlineData("B-R", "O-B", false)]
    [InlineData("B-P", "B-B", false)]
    [InlineData("B-U", "O-B", true)]
    public void Card_may_cover_only_what_it_beats(string card, string? top, bool expected) =>
        Assert.Equal(expected, GameBoardCases.CheckIfCardCanBePlayed(Boards.C(card), top is null ? null : Boards.C(top)));

    [Fact]
    public void Bombs_of_one_colour_clear_their_cells_and_report_the_last()
    {
        var state = Boards.State(".", ".", "B-R/B-B", ".", "O-B", ".", ".", "O-S/B-B", "B-R/O-B/B-B");
        // cell 8: a BLUE bomb on top of an ORANGE one; all three BLUE tops go.
        Assert.Equal(8, GameBoardCases.ResolveBombsByColor(state.board, COLOR.BLUE));
        Assert.Equal(". . . . O-B . . . .", Boards.Describe(state.board));
        // The first pass removed the BLUE bombs in cells 2, 7 and 8, so a second finds none and
        // returns -1.
        Assert.Equal(-1, GameBoardCases.ResolveBombsByColor(state.board, COLOR.BLUE));
    }

    /// <summary>
    /// Just the top card counts as a live bomb: BLUE finds nothing here, while ORANGE clears all
    /// three cards of cell 4.
    /// </summary>
    [Fact]
    public void Covered_bomb_does_not_explode_but_goes_with_the_covering_one()
    {
        var state = Boards.State(".", ".", ".", ".", "B-R/B-B/O-B", ".", ".", ".", ".");
        Assert.Equal(-1, GameBoardCases.ResolveBombsByColor(state.board, COLOR.BLUE));
        Assert.Equal(4, GameBoardCases.ResolveBombsByColor(state.board, COLOR.ORANGE));
        Assert.True(GameBoardCases.BoardIsEmpty(state.board));
    }

    [Theory]
    [InlineData("B-R/O-P/B-S", "B-R/O-P")]
    [InlineData("B-R", ".")]
    [InlineData(".", ".")]
    public void Undo_removes_only_the_top_card(string before, string after)
    {
        var state = Boards.State(before, ".", ".", ".", ".", ".", ".", ".", ".");
        // ToList takes a copy before the undo changes the cell in place. For an empty cell the
        // count is held at 0.
        var lower = state.board[0, 0].Take(Math.Max(0, state.board[0, 0].Count - 1)).ToList();
        GameBoardCases.UndoLastCard(state.board[0, 0]);
        Assert.Equal(after + " . . . . . . . .", Boards.Describe(state.board));
        Assert.Equal(lower, state.board[0, 0]);
    }

    [Fact]
    public void Top_cards_are_the_boards_own_objects_and_board_empties_again()
    {
        var state = Boards.State(".", ".", ".", ".", ".", ".", ".", ".", "O-P/B-S");
        Assert.False(GameBoardCases.BoardIsEmpty(state.board));
        var tops = GameBoardCases.ReturnTopCards(state.board);
        Assert.Same(state.board[2, 2][1], tops[2, 2]);
        Assert.Null(tops[0, 0]);
        GameBoardCases.ClearCell(state.board[2, 2]);
        Assert.True(GameBoardCases.BoardIsEmpty(state.board));
    }
}
