/*
 * Plays a move in two steps: ChooseCardToPlay remembers a hand index, then PlaceCardInBoard or
 * PlaceCardInBoardRead offers that card to the controller for a cell. Both work on _cardSelected
 * and _cardToPlayIndex, and clear them after an attempt whether or not the rules accept it. An
 * accepted move redraws, restarts the move timer, informs Match and starts the scroll coroutine,
 * which slides the hand out and leads to the hand-over. Only PlaceCardInBoard sends the move to
 * the room and returns the verdict.
 */
using Stackline.Platform;
using System.Collections;
using Stackline.Game.Shell;

namespace Stackline.Game.Screen;

// Selecting a hand card and placing it on a cell, for the person at the device, the computer and the remote
// player; then the scroll of the hand that leads into the hand-over.
public sealed partial class View
{
    public const float HandOutDelay = 0.6f;
    private const float ScrollStepSeconds = 0.5f;

    public void ChooseCardToPlay(int handIndex)
    {
        // While a card is selected, a second choice only deselects, whatever its index: choosing 2
        // and then 3 leaves nothing selected, and 3 needs another call.
        if (_cardSelected)
        {
            _cardToPlayIndex = -1;
            _cardSelected = false;
            return;
        }

        Log.Info("Selecting Card");
        _cardToPlayIndex = handIndex;
        _cardSelected = true;
    }

    public void ResetCardSelected()
    {
        _cardToPlayIndex = -1;
        _cardSelected = false;
    }

    public bool PlaceCardInBoard(int boardIndex)
    {
        if (controller == null)
        {
            return false;
        }

        // Written before the selection is checked, so it changes even when no card gets placed.
        controller.lastIndex = boardIndex;
        if (!_cardSelected)
        {
            return false;
        }

        audioManager?.PlaySound(AudioManager.Sounds.SelectCardLocation);
        Log.Info("Evaluating Card " + _cardToPlayIndex);
        // Mover and card are captured before the play, so the send and Match.Placed use them as
        // they stood, whatever the play does to the hand or the turn.
        var mover = controller.gameState.GetCurrentPlayer().playerColor;
        var card = IsHandIndex(_cardToPlayIndex) ? controller.gameState.GetCurrentPlayer().hand[_cardToPlayIndex] : null;
        // Cell 5 becomes column 5 % 3 = 2 and row 5 / 3 = 1.
        var accepted = card != null && controller.PlayCardIfPossible(_cardToPlayIndex, boardIndex % 3, boardIndex / 3);
        if (accepted)
        {
            Log.Info("Card is about to be placed");
            MoveTimer.Restart();
            DisableAndUpdateHandView();
            if (onlineMode && !recreation)
            {
                Log.Info("Online move sent");
                onlineTest?.SendPlayToServer(mover, _cardToPlayIndex, boardIndex);
            }

            Match.Placed(card!, boardIndex);
            PlayScrollCards(_cardToPlayIndex);
        }

        ResetCardSelected();
        return accepted;
    }

    public void PlaceCardInBoardRead(int boardIndex)
    {
        if (controller == null)
        {
            return;
        }

        controller.lastIndex = boardIndex;
        if (!_cardSelected)
        {
            return;
        }

        audioManager?.PlaySound(AudioManager.Sounds.SelectCardLocation);
        var played = IsHandIndex(_cardToPlayIndex) ? controller.gameState.GetCurrentPlayer().hand[_cardToPlayIndex] : null;
        if (played != null && controller.PlayCardIfPossible(_cardToPlayIndex, boardIndex % 3, boardIndex / 3))
        {
            // The stack is read after the play, so the cell shows what the rules left there; an
            // empty stack draws the empty cell.
            var stack = controller.gameState.board[boardIndex / 3, boardIndex % 3];
            var card = stack.Count == 0 ? null : stack[^1];
            UpdateHandView();
            UpdateCellWithColoredCard(card, boardIndex % 3, boardIndex / 3);
            MoveTimer.Restart();
            Match.Placed(played, boardIndex);
            PlayScrollCards(_cardToPlayIndex);
        }

        ResetCardSelected();
    }

    public void PlayScrollCards(int indexPlayed)
    {
        Log.Info("CARD to play index: " + indexPlayed);
        StartCoroutine(ScrollCardsSequence(indexPlayed));
    }

    public void ScrollCards(int indexPlayed)
    {
        for (var i = indexPlayed; i < hand.Length; i++)
        {
            // The played slot passes 0, the next one 0.5, the one after it 1.0; slots to the left
            // of the played card do not move.
            SlotAnimations(i)?.ScrollLeft(ScrollStepSeconds * (i - indexPlayed));
        }
    }

    public IEnumerator ScrollCardsSequence(int indexPlayed)
    {
        ScrollCards(indexPlayed);
        yield return WaitSeconds(HandOutDelay);
        StartCoroutine(TurnOnHandEnum(false, false));
        // WaitForSeconds adds 1 s to the 0.6 s above, so the hand-over comes about 1.6 s after the
        // placement. A won match, or a missing state, gets no hand-over.
        if (State is { winner: false })
        {
            StartCoroutine(WaitForSeconds());
        }
    }

    // The rules take the index on trust; a stale index (a card already gone) is refused rather than thrown on.
    private bool IsHandIndex(int index) =>
        controller != null && index >= 0 && index < controller.gameState.GetCurrentPlayer().hand.Count;
}
