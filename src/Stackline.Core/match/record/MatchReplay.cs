using Models;
using Stackline.Platform;

namespace Stackline.Match;

/// <summary>
/// Rebuilds a match from its record: the seeded deal, the duel's outcome, then every placement followed by its turn
/// change, as the match screen runs them. Nothing asks the computer's search or the random source.
/// </summary>
public static class MatchReplay
{
    /// <summary>
    /// The controller after the first <paramref name="moves"/> placements (all when null), on a screen that shows
    /// nothing; null when the record holds a placement the rules refuse (a damaged or foreign record).
    /// </summary>
    public static Controller? Play(MatchRecord record, GameServices services, int? moves = null) =>
        Play(record, new HeadlessMatchScreen(), services, moves);

    /// <summary>As <see cref="Play(MatchRecord, GameServices, int?)"/>, on a screen of the caller's.</summary>
    public static Controller? Play(MatchRecord record, HeadlessMatchScreen screen, GameServices services, int? moves = null)
    {
        var controller = new Controller(record.Seed, screen, services);
        screen.controller = controller;
        controller.ShuffleDecks();
        controller.SetHands();
        if (record.FirstMover == PlayerTurn.PlayerTwo)
        {
            controller.ChangeTurn();
        }
        else
        {
            controller.CheckFirstTurn();
        }

        var count = Math.Min(moves ?? record.Moves.Count, record.Moves.Count);
        for (var i = 0; i < count; i++)
        {
            if (!Step(controller, record.Moves[i]))
            {
                return null;
            }
        }

        return controller;
    }

    /// <summary>One recorded placement and, unless it ended the match, the turn change after it.</summary>
    public static bool Step(Controller controller, RecordedMove move)
    {
        var state = controller.gameState;
        if (state.winner || !controller.CanPlayCard(move.HandIndex, move.Cell % 3, move.Cell / 3))
        {
            return false;
        }

        controller.lastIndex = move.Cell;
        controller.PlayCardIfPossible(move.HandIndex, move.Cell % 3, move.Cell / 3);
        if (!state.winner)
        {
            controller.ChangeTurn();
        }

        return true;
    }

    /// <summary>
    /// The position a replay reached, taken over by a screen's own controller: the state and the last placement's
    /// cell, which the screen's marks and undo read.
    /// </summary>
    public static void TakeOver(Controller screen, Controller replayed)
    {
        screen.gameState = replayed.gameState;
        screen.lastIndex = replayed.lastIndex;
        screen.lastX = replayed.lastX;
        screen.lastY = replayed.lastY;
    }
}
