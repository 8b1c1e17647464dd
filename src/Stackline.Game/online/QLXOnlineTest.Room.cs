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
        if (listener is not { IsStopped: false } || view == null)
        {
            return;
        }

        Apply(Session.Snapshot(snapshot, Facts()));
    }

    public void SendPlayToServer(COLOR playerColor, int handIndex, int boardLocation) =>
        Apply(Session.PlaceLocal(playerColor, handIndex, boardLocation));

    public void SendRockPaperScissorPlay(int card) =>
        Apply(Session.Pick(card is >= 0 and <= 2 ? (PlayerChoice)card : PlayerChoice.None));

    public void RequestRematch()
    {
        if (view is not { onlineMode: true })
        {
            return;
        }

        view.SetRematchStatus(0);
        Apply(Session.AnswerRematch(true));
    }

    public void SendInvalidRematch()
    {
        if (view is not { onlineMode: true })
        {
            return;
        }

        view.rematchinvalidP1?.SetActive(true);
        Apply(Session.AnswerRematch(false));
    }

    /// <summary>
    /// Resets the room for the next match and reloads the match scene once the reset has reached the room, so the
    /// next scene's watch never starts from this match's moves.
    /// </summary>
    public void ClearActions()
    {
        var output = Session.StartNextMatch(view is { } v ? v.matchtCount + 1 : null);
        if (docRef == null)
        {
            view?.sceneLoader?.ReloadCurrentScene();
            return;
        }

        Apply(output);
    }

    public void ResetRematchStatus() => docRef?.Set(RoomWrites.ResetRematchStatus(), WriteMode.Merge);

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
        var v = view;
        var panel = panel_Trigger;
        var duelOpen = panel != null && !panel.started;
        var takesPick = panel is { IsActiveAndEnabled: true, startCountdown: true } && Duel.playerTwoChoice == PlayerChoice.None;
        var ready = v is { controller: { } match }
            && !match.gameState.winner
            && !v.timefinished
            && v.turnManagerScreen is not { IsActiveAndEnabled: true }
            && match.gameState.GetCurrentPlayer().playerColor != v.localPlayer;
        return new MatchFacts(duelOpen, takesPick, ready, v?.rematchObjectP2 is { ActiveSelf: false });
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

        foreach (var move in output.Moves)
        {
            view!.ResetCardSelected();
            view.ChooseCardToPlay(move.HandIndex);
            view.PlaceCardInBoardRead(move.Cell);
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
            case PickArrived pick:
                panel_Trigger?.PlaySecondPlayerCard((int)pick.Choice);
                break;
            case RematchAnswered { Again: true }:
                view?.SetRematchStatus(1);
                break;
            case RematchAnswered:
                view?.rematchinvalidP2?.SetActive(true);
                break;
            case NextMatchReady:
                view?.sceneLoader?.ReloadCurrentScene();
                break;
            case WriteRefused refused:
                Log.Error($"The room refused this device's {refused.Kind}: {refused.Reason}");
                break;
            case MatchDecided verdict:
                Decide(verdict);
                break;
            case ClaimLost { Kind: ClaimKind.Move }:
                view?.MoveTimer.Resume();
                break;
            case MatchAbandoned abandoned:
                Abandon(abandoned);
                break;
            case ConnectionChanged changed when !Abandoned && Verdict == null:
                ShowStatus(changed.Lost ? ConnectionLostKey : null);
                break;
        }
    }
}
