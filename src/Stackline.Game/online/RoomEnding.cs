using Models;
using Stackline.Engine;
using Stackline.Game.Resume;
using Stackline.Game.Screen;
using Stackline.Match;
using Stackline.Online;
using Stackline.Platform;

namespace Stackline.Game.Online;

/// <summary>What of a match screen the room's verdict ends: the players' screens and a spectator's alike.</summary>
/// <param name="Match">The match.</param>
/// <param name="EndScreen">The end screen's parts (its line says why the match ended).</param>
/// <param name="MoveTimer">The online move timer, stopped for good.</param>
/// <param name="DuelPanel">The start duel's panel, closed if it is still open.</param>
/// <param name="Redraw">Draws the hand and the board again after moves were taken back.</param>
/// <param name="Log">Where the verdict's line goes.</param>
public sealed record RoomEndingParts(Controller Match, EndScreenParts? EndScreen, MoveTimer MoveTimer, TurnPanel_Trigger? DuelPanel, Action Redraw, ILog Log);

/// <summary>
/// Turns a verdict of the room into the end of the match on screen, one way on every device that follows the room
/// (both players and any spectator), so that all show one result, one line and one position: the decisions the
/// room voids taken back, the line why, the clocks stopped, and the winner by NoActions.
/// </summary>
public static class RoomEnding
{
    /// <summary>The line the log and the end screen give for a verdict of the room.</summary>
    public static string Line(MatchDecided verdict) => verdict.Reason switch
    {
        VerdictReason.DuelLimit => $"{verdict.Loser} did not pick in time",
        VerdictReason.Forfeit => $"{verdict.Loser} left the match",
        _ => $"{verdict.Loser} ran out of time",
    };

    /// <summary>The end screen's key for a verdict: what <see cref="Line"/> says, in the player's language.</summary>
    public static string Key(MatchDecided verdict) => verdict.Reason switch
    {
        VerdictReason.DuelLimit => EndReason.NoPickKey(verdict.Loser),
        VerdictReason.Forfeit => EndReason.LeftKey(verdict.Loser),
        _ => EndReason.RanOutKey(verdict.Loser),
    };

    /// <summary>Ends the match by the verdict; nothing when it is over already.</summary>
    public static void End(MatchDecided verdict, RoomEndingParts parts)
    {
        var match = parts.Match;
        if (match.gameState.winner)
        {
            return;
        }

        if (verdict.TakeBack > 0)
        {
            TakeBack(parts, verdict.TakeBack);
        }

        if (verdict.Reason != VerdictReason.Forfeit)
        {
            StandAtFirstTurn(parts, verdict);
        }

        parts.Log.Warning(Line(verdict));
        EndReason.Show(parts.EndScreen, Key(verdict));
        parts.MoveTimer.Finish();
        if (parts.DuelPanel is { } panel)
        {
            panel.countdown = 0;
            panel.startCountdown = false;
            panel.HidePanel();
        }

        match.NoActionsVictory(verdict.Winner == COLOR.BLUE ? PlayerTurn.PlayerOne : PlayerTurn.PlayerTwo);
    }

    /// <summary>This device's last moves the room voids or never took: the match goes back to where the room has it.</summary>
    public static void TakeBack(RoomEndingParts parts, int moves)
    {
        var match = parts.Match;
        if (match.record is not { } record || record.Moves.Count < moves || !MatchRestore.TakeOver(match, record.Prefix(record.Moves.Count - moves)))
        {
            parts.Log.Error($"The {moves} void move(s) could not be taken back");
            return;
        }

        parts.Redraw();
    }

    // Before the first placement the turn is the duel's outcome, which screens may have seen differently: the
    // room's verdict says it. A duel-limit verdict means the duel was never decided (BLUE to move, as dealt), even
    // where a screen saw it decided because its watch had a pick that the other screen's watch missed in its short
    // stay in the room; a move-timer verdict names the first mover, which a spectator that saw no move yet cannot
    // know. Once a card is on the board every screen has the turn from the moves.
    private static void StandAtFirstTurn(RoomEndingParts parts, MatchDecided verdict)
    {
        var state = parts.Match.gameState;
        var onTurn = verdict.Reason == VerdictReason.DuelLimit || verdict.Loser == COLOR.BLUE ? PlayerTurn.PlayerOne : PlayerTurn.PlayerTwo;
        if (state.turn == onTurn || state.board.Cast<List<Card>>().Any(stack => stack.Count > 0))
        {
            return;
        }

        parts.Log.Warning($"No card placed yet: {(onTurn == PlayerTurn.PlayerOne ? COLOR.BLUE : COLOR.ORANGE)} to move, as the room's verdict has it");
        state.turn = onTurn;
        parts.Redraw();
    }
}
