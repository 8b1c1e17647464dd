using Models;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.Online;

// The watch callback, the opponent's pick and moves, and what this device writes to the room.
public sealed partial class QLXOnlineTest
{
    public void OnSnapshot(DocumentSnapshot snapshot)
    {
        if (listener is not { IsStopped: false } || view == null)
        {
            return;
        }

        Log.Warning("Listener for server moves");

        // Each version is taken once: a snapshot delivered again carries nothing new.
        if (snapshot.Version <= _lastVersion)
        {
            Log.Warning("Snapshot of version " + snapshot.Version + " seen already");
            return;
        }

        var first = _lastVersion == 0;
        _lastVersion = snapshot.Version;
        if (!snapshot.Exists)
        {
            return;
        }

        if (first && _heldChoice is { } held)
        {
            _heldChoice = null;
            docRef?.Set(RoomWrites.Choice(Local, held), WriteMode.Merge);
        }

        var room = new RoomView(snapshot);
        matches = room;
        FollowOpponentPick(room);

        // The moves are always taken in; when they are played is decided by the match on this device.
        _ledger.Observe(room.Actions);
        if (sentPlayToServer)
        {
            Log.Warning("Play sent");
            return;
        }

        Log.Warning("Snapshot in listener");
        Log.Warning("Making changes from listener");
        if (TakeOpponentPick() || TakeOpponentRematch(room))
        {
            return;
        }

        PlayReceivedMoves();
    }

    /// <summary>
    /// The opponent's duel pick for the bout on screen. The opponent clears his pick ("None") once his screen has shown
    /// a bout's outcome, so a pick in the room belongs to this device's bout only when the opponent has cleared as
    /// many bouts as this device has finished; an earlier bout's pick, still in the room, never picks for him.
    /// </summary>
    private bool TakeOpponentPick()
    {
        var panel = panel_Trigger;
        if (matches is not { } room || panel == null || panel.started || !room.Has(RoomView.ChoiceField(Opponent)))
        {
            return false;
        }

        var pick = room.Choice(Opponent);
        if (pick == PlayerChoice.None || _opponentCleared != _boutsShown || !panel.IsActiveAndEnabled
            || !panel.startCountdown || Duel.playerTwoChoice != PlayerChoice.None)
        {
            return true;
        }

        Log.Warning(Opponent == COLOR.ORANGE ? "Getting rock paper scissors from orange" : "Getting rock paper scissors from blue");
        panel.PlaySecondPlayerCard((int)pick);
        return true;
    }

    // Counts the opponent's clearings of his pick, in the order the room's versions arrive.
    private void FollowOpponentPick(RoomView room)
    {
        var pick = room.Choice(Opponent);
        if (pick == PlayerChoice.None && _opponentField != PlayerChoice.None)
        {
            _opponentCleared++;
        }

        _opponentField = pick;
    }

    private bool TakeOpponentRematch(RoomView room)
    {
        var v = view!;
        if (!room.Has(RoomView.RematchField(Opponent)) || v.rematchObjectP2 is not { ActiveSelf: false })
        {
            return false;
        }

        if (room.Rematch(Opponent) is true)
        {
            Log.Warning("Opponent rematch status is about to change");
            v.SetRematchStatus(1);
        }
        else if (room.Rematch(Opponent) is false)
        {
            v.rematchinvalidP2?.SetActive(true);
        }

        return true;
    }

    /// <summary>Plays the received entries this device has not played, in order, each once, when the match is ready for them.</summary>
    private void PlayReceivedMoves()
    {
        while (_ledger.Next is { } move && ReadyForOpponentMove())
        {
            _ledger.MarkApplied();
            if (!MoveString.TryDecode(move, out var handIndex, out var cell))
            {
                Log.Error("Room entry ignored, not a move: " + move);
                continue;
            }

            Log.Warning("Making move: " + cell);
            view!.ResetCardSelected();
            view.ChooseCardToPlay(handIndex);
            view.PlaceCardInBoardRead(cell);
        }
    }

    // The move belongs to the player on turn here, which, with both devices in step, is the opponent; it waits
    // while the duel is open, while a placement's hand-over is under way, and for good once the match is over.
    private bool ReadyForOpponentMove() =>
        view is { controller: { } match } v
        && !match.gameState.winner
        && !rematchScreen
        && !v.timefinished
        && !sentPlayToServer
        && !_awaitingTurnChange
        && v.turnManagerScreen is not { IsActiveAndEnabled: true }
        && match.gameState.GetCurrentPlayer().playerColor != v.localPlayer;

    public void SendPlayToServer(COLOR playerColor, int handIndex, int boardLocation)
    {
        var actions = _ledger.RecordLocal(MoveString.Encode(playerColor, handIndex, boardLocation));
        docRef?.Set(RoomWrites.Move(matches, actions), WriteMode.Merge);
        sentPlayToServer = true;
    }

    public void SendRockPaperScissorPlay(int card)
    {
        var choice = card is >= 0 and <= 2 ? (PlayerChoice)card : PlayerChoice.None;
        if (choice == PlayerChoice.None)
        {
            // Sent as this device's screen shows a bout's outcome.
            _boutsShown++;
        }

        if (_lastVersion == 0 && choice != PlayerChoice.None)
        {
            // Published only once this device watches the room: the opponent clears his pick as soon as he has
            // both, and a watch that began after that would never see his pick.
            _heldChoice = choice;
            return;
        }

        docRef?.Set(RoomWrites.Choice(Local, choice), WriteMode.Merge);
    }

    public void RequestRematch()
    {
        if (view is not { onlineMode: true })
        {
            return;
        }

        rematchScreen = true;
        view.SetRematchStatus(0);
        docRef?.Set(RoomWrites.Rematch(Local, true), WriteMode.Merge);
    }

    public void SendInvalidRematch()
    {
        if (view is not { onlineMode: true })
        {
            return;
        }

        view.rematchinvalidP1?.SetActive(true);
        docRef?.Set(RoomWrites.Rematch(Local, false), WriteMode.Merge);
    }

    /// <summary>
    /// Resets the room for the next match and reloads the match scene once the reset has reached the room, so the
    /// next scene's watch never starts from this match's moves.
    /// </summary>
    public void ClearActions()
    {
        _ledger = new MoveLedger();
        if (docRef == null)
        {
            view?.sceneLoader?.ReloadCurrentScene();
            return;
        }

        docRef.Set(RoomWrites.ClearForRematch(), WriteMode.Merge);
        ResetRematchStatus(_ => view?.sceneLoader?.ReloadCurrentScene());
    }

    public void ResetRematchStatus() => ResetRematchStatus(null);

    public void concludeMatch()
    {
        Engine.Services.Find<Resume.KeptOnlineMatch>()?.Discard();
        _kept = null;
        listener?.Stop();
        listener = null;
        docRef?.Delete();
        Store.SetString(MatchCreator.MatchCodeKey, string.Empty);
        Store.DeleteKey(MatchCreator.PreviousIdKey);
        Store.Save();
    }

    private void ResetRematchStatus(Action<WriteResult>? done) =>
        docRef?.Set(RoomWrites.ResetRematchStatus(), WriteMode.Merge, done);
}
