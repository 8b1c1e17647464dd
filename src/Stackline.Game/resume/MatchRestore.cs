using Models;
using Stackline.Game.Screen;
using Stackline.Match;

namespace Stackline.Game.Resume;

/// <summary>
/// Brings a freshly dealt match screen to where a kept match stood: its decisions replayed off screen, the
/// resulting state taken over by the screen's controller, the duel skipped, and the computer's turn started when
/// it was the computer's to play.
/// </summary>
public static class MatchRestore
{
    /// <summary>False (the fresh match left as it is) when the record does not replay.</summary>
    public static bool Apply(View view, Controller controller, MatchRecord record)
    {
        var replayed = MatchReplay.Play(record, controller.Services);
        if (replayed == null)
        {
            return false;
        }

        controller.gameState = replayed.gameState;
        controller.lastIndex = replayed.lastIndex;
        controller.lastX = replayed.lastX;
        controller.lastY = replayed.lastY;
        controller.record = record.Prefix(record.Moves.Count);

        var computerToMove = view.cpumatch && controller.gameState.turn == PlayerTurn.PlayerTwo;
        var duel = view.Engine.Device.Duel;
        duel.turnWinner = computerToMove ? TurnWinner.PlayerTwo : TurnWinner.PlayerOne;
        if (view.turnManagerScreen is { } panel)
        {
            panel.countdown = 0;
            panel.startCountdown = false;
        }

        view.ShowTurnPanel(false);
        view.UpdateHandView();
        view.UpdateBoardView();
        if (computerToMove)
        {
            view.ShowThinkIcon(true);
            view.StartCoroutine(controller.CPUTurn());
        }

        return true;
    }
}
