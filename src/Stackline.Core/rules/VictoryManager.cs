using Models;

namespace UseCases;

/// <summary>The three ends of a match: a line, no possible placement, and the count once both hands are spent.</summary>
public static class VictoryManager
{
    /// <summary>Three top cards of the player's colour and of one type.</summary>
    public static bool CheckLine(COLOR playerColor, Card?[] line)
    {
        if (line.Length < 3 || line[0] is null || line[1] is null || line[2] is null)
        {
            return false;
        }

        var type = line[0]!.type;
        for (var i = 0; i < 3; i++)
        {
            if (line[i]!.color != playerColor || line[i]!.type != type)
            {
                return false;
            }
        }

        return true;
    }

    public static bool CheckRows(COLOR playerColor, Card?[,] board)
    {
        for (var row = 0; row < 3; row++)
        {
            if (CheckLine(playerColor, [board[row, 0], board[row, 1], board[row, 2]]))
            {
                return true;
            }
        }

        return false;
    }

    public static bool CheckColumns(COLOR playerColor, Card?[,] board)
    {
        for (var column = 0; column < 3; column++)
        {
            if (CheckLine(playerColor, [board[0, column], board[1, column], board[2, column]]))
            {
                return true;
            }
        }

        return false;
    }

    public static bool CheckDiagonals(COLOR playerColor, Card?[,] board) =>
        CheckDiagonalsAdvanced(playerColor, board) != VictoryOrientation.none;

    public static VictoryOrientation CheckDiagonalsAdvanced(COLOR playerColor, Card?[,] board)
    {
        if (CheckLine(playerColor, [board[0, 0], board[1, 1], board[2, 2]]))
        {
            return VictoryOrientation.diagonalDOWN;
        }

        if (CheckLine(playerColor, [board[0, 2], board[1, 1], board[2, 0]]))
        {
            return VictoryOrientation.diagonalUP;
        }

        return VictoryOrientation.none;
    }

    public static bool CheckPlayerBoardVictory(Player player, List<Card>[,] board)
    {
        var tops = GameBoardCases.ReturnTopCards(board);
        var color = player.playerColor;
        return CheckRows(color, tops) || CheckColumns(color, tops) || CheckDiagonals(color, tops);
    }

    public static VictoryOrientation GetVictoryOrientation(Player player, List<Card>[,] board)
    {
        var tops = GameBoardCases.ReturnTopCards(board);
        var color = player.playerColor;
        if (CheckDiagonals(color, tops))
        {
            return CheckDiagonalsAdvanced(color, tops);
        }

        if (CheckRows(color, tops))
        {
            return VictoryOrientation.horizontal;
        }

        return CheckColumns(color, tops) ? VictoryOrientation.vertical : VictoryOrientation.none;
    }

    /// <summary>
    /// Despite its name: true when the player HAS a possible placement. It ignores the match-level refusals of
    /// UNDO cards, so an UNDO in hand always counts (the match adds its own stricter test at the turn change).
    /// </summary>
    public static bool CheckPlayerNoActionsVictory(Player player, List<Card>[,] board)
    {
        foreach (var card in player.hand)
        {
            for (var row = 0; row < 3; row++)
            {
                for (var column = 0; column < 3; column++)
                {
                    var cell = board[row, column];
                    if (cell.Count == 0)
                    {
                        if (card.type != TYPE.BOMB)
                        {
                            return true;
                        }
                    }
                    else if (GameBoardCases.CheckIfCardCanBePlayed(card, cell[cell.Count - 1]))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>True when BLUE has no more top cards than ORANGE: read as "PlayerTwo wins", so a tie goes to ORANGE.</summary>
    public static bool CheckNoCardsLeftVictory(List<Card>[,] board)
    {
        var blue = 0;
        var orange = 0;
        foreach (var cell in board)
        {
            if (cell.Count == 0)
            {
                continue;
            }

            if (cell[cell.Count - 1].color == COLOR.BLUE)
            {
                blue++;
            }
            else
            {
                orange++;
            }
        }

        return blue <= orange;
    }
}
