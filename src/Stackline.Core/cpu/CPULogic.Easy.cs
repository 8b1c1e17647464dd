using Models;
using Stackline.Platform;

namespace UseCases;

public static partial class CPULogic
{
    // Enough draws that a real random source practically always finds a pick by itself.
    private const int MaxRandomDraws = 10000;

    /// <summary>
    /// Easy's random move: draw (hand, column, row) until an acceptable pick stops the loop. An UNDO pick while
    /// UNDO is barred does not stop it; when no pick can stop it the loop is not entered at all (it would never
    /// end), and a source that keeps missing gets the first stopping pick after a bounded number of draws.
    /// </summary>
    private static MoveToPlay? RandomFallback(List<Card> hand, GameState copy, bool undoPlayed, IRandomSource random, ILog log)
    {
        MoveToPlay? firstStopping = null;
        for (var h = 0; h < hand.Count && firstStopping is null; h++)
        {
            for (var cell = 0; cell < 9 && firstStopping is null; cell++)
            {
                if (Acceptable(hand[h], copy, cell % 3, cell / 3) && !(undoPlayed && hand[h].type == TYPE.UNDO))
                {
                    firstStopping = new MoveToPlay(cell % 3, cell / 3, h);
                }
            }
        }

        if (firstStopping is null)
        {
            return null;
        }

        MoveToPlay? move = null;
        for (var draw = 0; draw < MaxRandomDraws; draw++)
        {
            var h = random.Range(0, hand.Count);
            var column = random.Range(0, 3);
            var row = random.Range(0, 3);
            log.Info("Card " + h + " Coordinates > " + column + "/" + row);
            if (!Acceptable(hand[h], copy, column, row))
            {
                continue;
            }

            move = new MoveToPlay(column, row, h);
            if (!(undoPlayed && hand[h].type == TYPE.UNDO))
            {
                return move;
            }
        }

        return firstStopping;
    }

    private static bool Acceptable(Card card, GameState copy, int column, int row)
    {
        var cell = copy.board[row, column];
        if (cell.Count == 0)
        {
            return card.type is not (TYPE.BOMB or TYPE.UNDO);
        }

        return GameBoardCases.CheckIfCardCanBePlayed(new Card(COLOR.ORANGE, card.type), cell[cell.Count - 1]);
    }
}
