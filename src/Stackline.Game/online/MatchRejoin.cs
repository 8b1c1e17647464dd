using Models;
using Stackline.Game.Resume;
using Stackline.Game.Screen;
using Stackline.Match;

namespace Stackline.Game.Online;

/// <summary>
/// Brings a freshly dealt online match screen to where the room stands: the kept duel result and the room's moves
/// replayed off screen (nothing is sent), the state taken over, the duel skipped, and the move timer left with
/// what remains of the turn on hand.
/// </summary>
public static class MatchRejoin
{
    /// <summary>False (the fresh match left as it is) when the record does not replay.</summary>
    public static bool Apply(MatchScreenParts parts, Controller controller, MatchRecord record, float secondsLeft)
    {
        if (!MatchRestore.TakeOver(controller, record))
        {
            return false;
        }

        // Online the duel's player one is this device.
        var localToMove = controller.gameState.GetCurrentPlayer().playerColor == parts.Match.LocalPlayer;
        MatchRestore.ShowWithoutDuel(parts, localToMove ? TurnWinner.PlayerOne : TurnWinner.PlayerTwo);
        parts.MoveTimer.Restart(secondsLeft);
        return true;
    }
}
