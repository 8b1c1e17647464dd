/*
 * Decides which card may go on a cell and applies bombs and undos to the board. A cell is a list
 * used as a stack: its last card is the top, and only the top counts for placement and bombs. The
 * methods edit the caller's lists in place, and they expect a 3 by 3 board whose cells are lists,
 * empty rather than null.
 */
using Models;

namespace UseCases;

/// <summary>Rules of one cell and of the whole board. Cell index = row * 3 + column; board[row, column].</summary>
public static class GameBoardCases
{
    public static bool CheckIfCardCanBePlayed(Card cardToPlay, Card? cardInBoard)
    {
        // An empty cell has no type to beat, so it is settled here and never reaches the type
        // table.
        if (cardInBoard is null)
        {
            return cardToPlay.type != TYPE.BOMB;
        }

        return CheckCardTypes(cardToPlay.type, cardInBoard.type);
    }

    /// <summary>
    /// Colour plays no part, so a player may cover a card of their own. ROCK goes on SCISSORS but
    /// not on ROCK or PAPER, and on top of a BOMB or UNDO only another BOMB or UNDO fits.
    /// </summary>
    public static bool CheckCardTypes(TYPE cardToPlay, TYPE cardInBoard) => cardToPlay switch
    {
        TYPE.UNDO or TYPE.BOMB => true,
        TYPE.ROCK => cardInBoard == TYPE.SCISSORS,
        TYPE.SCISSORS => cardInBoard == TYPE.PAPER,
        TYPE.PAPER => cardInBoard == TYPE.ROCK,
        _ => false,
    };

    /// <summary>Clears every cell topped by a bomb of this colour; the index of the last one cleared, or -1.</summary>
    public static int ResolveBombsByColor(List<Card>[,] board, COLOR playerColor)
    {
        var cleared = -1;
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var cell = board[row, column];
                if (cell.Count == 0)
                {
                    continue;
                }

                var top = cell[cell.Count - 1];
                if (top.type == TYPE.BOMB && top.color == playerColor)
                {
                    ClearCell(cell);
                    // With matching bombs on cells 2 and 5 both are cleared and 5 is returned: row
                    // 1, column 2 gives 1 * 3 + 2.
                    cleared = row * 3 + column;
                }
            }
        }

        return cleared;
    }

    public static void ClearCell(List<Card> cell) => cell.Clear();

    /// <summary>
    /// Takes off only the top card, so [ROCK, PAPER] becomes [ROCK]; an empty cell stays as it is.
    /// </summary>
    public static void ResolveUndoCard(List<Card> cell)
    {
        if (cell.Count >= 2)
        {
            cell.RemoveAt(cell.Count - 1);
        }
        else if (cell.Count == 1)
        {
            cell.Clear();
        }
    }

    public static void UndoLastCard(List<Card> cell) => ResolveUndoCard(cell);

    /// <summary>
    /// The array is new, but it holds the same Card objects as the board, not copies.
    /// </summary>
    public static Card?[,] ReturnTopCards(List<Card>[,] board)
    {
        var tops = new Card?[3, 3];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var cell = board[row, column];
                tops[row, column] = cell.Count == 0 ? null : cell[cell.Count - 1];
            }
        }

        return tops;
    }

    public static bool BoardIsEmpty(List<Card>[,] board)
    {
        foreach (var cell in board)
        {
            if (cell.Count > 0)
            {
                return false;
            }
        }

        return true;
    }
}
