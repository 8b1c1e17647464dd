using Models;

namespace Stackline.Game.Screen;

/// <summary>The line of three top cards of one colour and one type that won a match on the board, if there is one.</summary>
public static class WinningLine
{
    // Rows top to bottom, columns left to right, then the two diagonals; each with the key of its name.
    private static readonly (int[] Cells, string Key)[] Lines =
    [
        ([0, 1, 2], "^endscreen_line_row_top"), ([3, 4, 5], "^endscreen_line_row_middle"), ([6, 7, 8], "^endscreen_line_row_bottom"),
        ([0, 3, 6], "^endscreen_line_column_left"), ([1, 4, 7], "^endscreen_line_column_middle"), ([2, 5, 8], "^endscreen_line_column_right"),
        ([0, 4, 8], "^endscreen_line_diagonal_down"), ([2, 4, 6], "^endscreen_line_diagonal_up"),
    ];

    public static (TYPE Type, string LineKey)? Of(GameState state, COLOR winner)
    {
        Card? Top(int cell) => state.board[cell / 3, cell % 3] is { Count: > 0 } stack ? stack[^1] : null;
        foreach (var (cells, key) in Lines)
        {
            var first = Top(cells[0]);
            if (first != null && first.color == winner && cells.All(c => Top(c) is { } card && card.color == winner && card.type == first.type))
            {
                return (first.type, key);
            }
        }

        return null;
    }
}
