using Models;
using Stackline.Game.App;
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
    public static bool Apply(MatchScreenParts parts, Controller controller, MatchRecord record)
    {
        if (!TakeOver(controller, record))
        {
            return false;
        }

        var computerToMove = parts.Mode == MatchMode.Computer && controller.gameState.turn == PlayerTurn.PlayerTwo;
        ShowWithoutDuel(parts, computerToMove ? TurnWinner.PlayerTwo : TurnWinner.PlayerOne);
        ShowLastMove(parts.Engine, controller, record);
        if (parts.Mode == MatchMode.PassAndPlay && record.Moves.Count > 0)
        {
            // Whoever opens the game may not be the player on turn: his hand stays covered until he takes over.
            parts.PassCover?.GetComponent<PassCover>()?.CoverPassedTurn();
        }

        if (computerToMove)
        {
            // As the controller starts the computer's turn on its screen.
            IMatchScreen screen = parts.View;
            screen.ShowThinkIcon(true);
            screen.StartCoroutine(controller.CPUTurn());
        }

        return true;
    }

    /// <summary>The record's decisions replayed off screen and the result taken over by the screen's controller; false when it does not replay.</summary>
    internal static bool TakeOver(Controller controller, MatchRecord record)
    {
        var replayed = MatchReplay.Play(record, controller.Services);
        if (replayed == null)
        {
            return false;
        }

        MatchReplay.TakeOver(controller, replayed);
        controller.record = record.Prefix(record.Moves.Count);
        return true;
    }

    /// <summary>
    /// The duel panel closed as if the duel's <paramref name="duelWinner"/> (the screen's player one or two) had won
    /// it, the hand locked when it is not the person's to play, and the hand and board drawn from the state.
    /// </summary>
    internal static void ShowWithoutDuel(MatchScreenParts parts, TurnWinner duelWinner)
    {
        parts.Engine.Device.Duel.turnWinner = duelWinner;
        if (parts.DuelPanel is { } panel)
        {
            panel.countdown = 0;
            panel.startCountdown = false;
            panel.started = true;
        }

        // As the controller closes the duel on its screen and draws it.
        IMatchScreen screen = parts.View;
        screen.ShowTurnPanel(false);
        screen.UpdateHandView();
        screen.UpdateBoardView();
    }

    /// <summary>The last move of the record on the status line and its mark, as they stood before the game closed.</summary>
    internal static void ShowLastMove(Stackline.Engine.GameEngine engine, Controller controller, MatchRecord record)
    {
        if (record.Moves.Count == 0 || engine.Scenes.FindObjectOfType<LastMoveText>() is not { } line)
        {
            return;
        }

        var move = record.Moves[^1];
        var before = MatchReplay.Play(record, controller.Services, record.Moves.Count - 1);
        if (before?.gameState.GetCurrentPlayer().hand is { } hand && move.HandIndex < hand.Count)
        {
            line.Recall(hand[move.HandIndex], move.Cell);
        }
    }
}
