/*
 * Links the room and this screen to the RoomSession. Watch snapshots, local moves, picks and
 * rematch answers each become a Session call, and the SessionOutput it returns goes to Apply.
 * Apply sends the room writes, shows the events and plays the opponent's moves, in that order. A
 * finished write is reported through Session.WriteDone, whose own output goes through Apply again,
 * so one step can lead to further writes and events.
 */
using Models;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.Online;

// The watch callback and this player's decisions handed to the room session, and what it answers carried out on
// the screen and in the room.
public sealed partial class QLXOnlineTest
{
    public void OnSnapshot(DocumentSnapshot snapshot)
    {
        // concludeMatch and OnDestroy set listener to null, so a snapshot delivered after either
        // is dropped here instead of acting on a match that was left.
        if (listener is not { IsStopped: false } || inputs == null)
        {
            return;
        }

        Apply(Session.Snapshot(snapshot, Facts()));
    }

    public void SendPlayToServer(COLOR playerColor, int handIndex, int boardLocation) =>
        Apply(Session.PlaceLocal(playerColor, handIndex, boardLocation));

    /// <summary>
    /// Only 0 to 2 are cast to a PlayerChoice; 3 or -1, for example, reaches the session as None.
    /// </summary>
    public void SendRockPaperScissorPlay(int card) =>
        Apply(Session.Pick(card is >= 0 and <= 2 ? (PlayerChoice)card : PlayerChoice.None));

    public void RequestRematch()
    {
        if (inputs is not { Online: true } screen)
        {
            return;
        }

        // Status 0 marks this player's own request; the opponent's acceptance sets 1, in Show.
        screen.SetRematchStatus(0);
        Apply(Session.AnswerRematch(true));
    }

    public void SendInvalidRematch()
    {
        if (inputs is not { Online: true } screen)
        {
            return;
        }

        screen.EndScreen()?.Rematch.RematchInvalidP1.SetActive(true);
        Apply(Session.AnswerRematch(false));
    }

    /// <summary>
    /// Resets the room for the next match and reloads the match scene once the reset has reached the room, so the
    /// next scene's watch never starts from this match's moves.
    /// </summary>
    public void ClearActions()
    {
        var output = Session.StartNextMatch(inputs is { } screen ? screen.MatchCount() + 1 : null);
        // Without a room no write can complete and lead to NextMatchReady, so the scene reloads at
        // once and the output is dropped.
        if (docRef == null)
        {
            inputs?.Reload();
            return;
        }

        Apply(output);
    }

    /// <summary>
    /// Goes straight to the room, past Send, so the session gets no WriteDone for it.
    /// </summary>
    public void ResetRematchStatus() => docRef?.Set(RoomWrites.ResetRematchStatus(), WriteMode.Merge);

    /// <summary>
    /// The watch stops before Leave, so snapshots that follow from leaving are not processed;
    /// docRef stays set, so Leave's writes can still go out.
    /// </summary>
    public void concludeMatch()
    {
        Engine.Services.Get<KeptOnlineMatch>().Discard();
        _kept = null;
        listener?.Stop();
        listener = null;
        Apply(Session.Leave());
        Store.SetString(MatchCreator.MatchCodeKey, string.Empty);
        Store.DeleteKey(MatchCreator.PreviousIdKey);
        Store.Save();
    }

    /// <summary>What the match on this screen tells the session: the duel's state, whether a move can be taken, the rematch signs.</summary>
    private MatchFacts Facts()
    {
        var screen = inputs;
        var panel = panel_Trigger;
        var duelOpen = panel != null && !panel.started;
        var takesPick = panel is { IsActiveAndEnabled: true, startCountdown: true } && Duel.playerTwoChoice == PlayerChoice.None;
        // True only on the opponent's turn, with the match undecided, the move timer unfinished
        // and the duel panel closed. With BLUE local and BLUE to move it is false.
        var ready = screen?.Controller() is { } match
            && !match.gameState.winner
            && !screen.MoveTimer.timefinished
            && screen.DuelPanel() is not { IsActiveAndEnabled: true }
            && match.gameState.GetCurrentPlayer().playerColor != screen.LocalPlayer();
        return new MatchFacts(duelOpen, takesPick, ready, screen?.EndScreen()?.Rematch.RematchObjectP2 is { ActiveSelf: false });
    }

    private void Apply(SessionOutput output)
    {
        foreach (var write in output.Writes)
        {
            Send(write);
        }

        foreach (var e in output.Events)
        {
            Show(e);
        }

        // Moves come after events, so a duel settled in the same output has set the first mover
        // before a card is played.
        foreach (var move in output.Moves)
        {
            inputs!.PlayRemote(move.HandIndex, move.Cell);
        }
    }

    private void Send(RoomWrite write)
    {
        if (docRef == null)
        {
            return;
        }

        void Done(WriteResult result)
        {
            // Once the screen is destroyed, results are ignored except for ResetRematch, which
            // still reaches the session.
            if (Stage != Stackline.Engine.ComponentStage.Destroyed || write.Kind == RoomWriteKind.ResetRematch)
            {
                Apply(Session.WriteDone(write, result));
            }
        }

        if (write.IsDelete)
        {
            docRef.Delete(Done);
        }
        else if (write.Precondition is { } precondition)
        {
            docRef.Set(write.Fields, WriteMode.Merge, precondition, Done);
        }
        else
        {
            docRef.Set(write.Fields, WriteMode.Merge, Done);
        }
    }

    private void Show(SessionEvent e)
    {
        switch (e)
        {
            case SessionNote note:
                Log.Write(note.Level, note.Text);
                break;
            case DuelSettled settled:
                inputs?.SettleDuel(settled.FirstMover);
                break;
            case PickArrived pick:
                panel_Trigger?.PlaySecondPlayerCard((int)pick.Choice);
                break;
            case RematchAnswered { Again: true }:
                inputs?.SetRematchStatus(1);
                break;
            case RematchAnswered:
                inputs?.EndScreen()?.Rematch.RematchInvalidP2.SetActive(true);
                break;
            case NextMatchReady:
                inputs?.Reload();
                break;
            case WriteRefused refused:
                Log.Error($"The room refused this device's {refused.Kind}: {refused.Reason}");
                break;
            case MatchDecided verdict:
                Decide(verdict);
                break;
            // Only a lost move claim restarts the timer; a lost claim of another kind matches no
            // case and changes nothing.
            case ClaimLost { Kind: ClaimKind.Move }:
                inputs?.MoveTimer.Resume();
                break;
            case MatchAbandoned abandoned:
                Abandon(abandoned);
                break;
            // After a verdict or an abandonment, connection changes leave the status line alone,
            // so the abandonment message is not replaced or hidden.
            case ConnectionChanged changed when !Abandoned && Verdict == null:
                ShowStatus(changed.Lost ? ConnectionLostKey : null);
                break;
        }
    }
}
