/*
 * Turns short text codes into cards, hands and whole boards for tests, and turns a board back into
 * text. State and Fill read nine cells row by row, and Describe writes them in the same order, so
 * a result can be compared with the notation it was built from.
 */
using Models;

namespace Stackline.Core.Tests.Support;

/// <summary>Small board fixtures written as text: "B-R" is a BLUE ROCK, "." an empty cell, "O-P/B-S" a stack (top last).</summary>
public static class Boards
{
    /// <summary>
    /// Reads the characters at positions 0 and 2 and ignores the one between. Any first letter
    /// other than B gives ORANGE, while an unknown type letter throws.
    /// </summary>
    public static Card C(string code)
    {
        var color = code[0] == 'B' ? COLOR.BLUE : COLOR.ORANGE;
        var type = code[2] switch
        {
            'R' => TYPE.ROCK,
            'S' => TYPE.SCISSORS,
            'P' => TYPE.PAPER,
            'B' => TYPE.BOMB,
            'U' => TYPE.UNDO,
            _ => throw new ArgumentException(code),
        };
        return new Card(color, type);
    }

    /// <summary>A state with nine cells given in cell-index order.</summary>
    public static GameState State(params string[] cells)
    {
        var state = new GameState(new List<Card>(), new List<Card>(), 1);
        Fill(state, cells);
        return state;
    }

    public static void Fill(GameState state, params string[] cells)
    {
        // Checked before any cell is cleared, so a wrong count leaves the board as it was.
        if (cells.Length != 9)
        {
            throw new ArgumentException("nine cells expected");
        }

        for (var i = 0; i < 9; i++)
        {
            // Index 5 is row 5 / 3 = 1 and column 5 % 3 = 2.
            var stack = state.board[i / 3, i % 3];
            // Fill replaces what a used state holds; without this the new cards would land on top
            // of the old ones.
            stack.Clear();
            if (cells[i] == ".")
            {
                continue;
            }

            // Codes are added from left to right, so the last one ends up on top.
            foreach (var code in cells[i].Split('/'))
            {
                stack.Add(C(code));
            }
        }
    }

    public static List<Card> Hand(params string[] codes) => codes.Select(C).ToList();

    /// <summary>
    /// First letters are enough because the two colours and the five types known to C each start
    /// with a different one.
    /// </summary>
    public static string Describe(List<Card>[,] board)
    {
        var cells = new List<string>();
        for (var i = 0; i < 9; i++)
        {
            var stack = board[i / 3, i % 3];
            cells.Add(stack.Count == 0 ? "." : string.Join("/", stack.Select(c => $"{c.color.ToString()[0]}-{c.type.ToString()[0]}")));
        }

        return string.Join(" ", cells);
    }
}
