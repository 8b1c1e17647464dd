using Models;
using Stackline.Game.Resume;
using Stackline.Game.Screen;

namespace Stackline.Game.Online;

/// <summary>
/// Closes the start duel of an online match screen whose watch missed the pick that decided it, once the room
/// holds a move: its mover won the duel. The turn is handed over as the duel's own end does, and the bout that
/// gives the first turn is recorded, so the kept match of a restart has its duel decided.
/// </summary>
public static class DuelFromRoom
{
    public static void Close(MatchScreenParts parts, COLOR firstMover)
    {
        if (parts.Match.Controller is not { } match || match.gameState.winner)
        {
            return;
        }

        match.RecordBout(
            firstMover == COLOR.ORANGE ? PlayerChoice.Scissors : PlayerChoice.Rock,
            firstMover == COLOR.ORANGE ? PlayerChoice.Rock : PlayerChoice.Scissors);
        if (firstMover == COLOR.ORANGE && match.gameState.turn == PlayerTurn.PlayerOne)
        {
            parts.View.ChangeTurn();
        }
        else if (firstMover == COLOR.BLUE)
        {
            match.CheckFirstTurn();
        }

        // Online the duel's player one is this device.
        MatchRestore.ShowWithoutDuel(parts, firstMover == parts.Match.LocalPlayer ? TurnWinner.PlayerOne : TurnWinner.PlayerTwo);
        parts.MoveTimer.Restart();
    }
}
