/*
 * Moves the screen from one turn to the next. After a placement or an undo, WaitForSeconds pauses
 * for a second and calls TurnOnPassAndPlay, which either changes the turn and slides the hand in,
 * or shows the cover without changing the turn. ChangeTurn passes the turn in the controller and,
 * online, also resets the sent flag and hides a hand that is not this device's. ShowTurnPanel
 * takes the hand slots away while the duel panel is open and gives them back on closing; the
 * DuelClock calls it once a bout is decided.
 */
using System.Collections;
using Models;
using Stackline.Game.App;
using Stackline.Game.Shell;
using Stackline.Match;
using Stackline.Platform;

namespace Stackline.Game.Screen;

// The turn on screen: the duel panel opening and closing, the turn change, the hand sliding out after a
// placement, the hand-over after fixed delays, the hand sliding back. The duel's clock is the DuelClock's.
public sealed partial class View
{
    public void ShowThinkIcon(bool value) => cpuThinkingIcon?.SetActive(value);

    /// <summary>
    /// An undo after an undo: refused on the red line under the last move, as every refused drop is (it was a
    /// notice with OK); <see cref="undoCardDenyScreen"/> is that line.
    /// </summary>
    public void TurnUndoCardDeny(bool value)
    {
        // The refusal line is a component on the parent of undoCardDenyScreen; without that parent
        // or component nothing is shown or cleared.
        if (undoCardDenyScreen?.Parent?.GetComponent<LastMoveText>() is not { } line)
        {
            return;
        }

        if (value)
        {
            line.ShowRefusal(language => language?.Translate("^ingame_undo_deny") ?? "^ingame_undo_deny");
        }
        else
        {
            line.ClearRefusal();
        }
    }

    public void ShowTurnPanel(bool showPanel)
    {
        if (turnManagerScreen == null)
        {
            return;
        }

        // In a mode without a duel the panel is only hidden, even when showPanel is true.
        if (Mode.HasDuel())
        {
            if (showPanel)
            {
                foreach (var slot in hand)
                {
                    slot?.SetActive(false);
                }

                turnManagerScreen.ShowPanel();
                return;
            }

            foreach (var slot in hand)
            {
                if (slot == null)
                {
                    continue;
                }

                slot.SetActive(true);
                // On a device playing orange with BLUE to move, the current hand is the
                // opponent's, so it is turned face down. When ORANGE wins the duel, the DuelClock
                // changes the turn before closing the panel, so this test already sees the new
                // player.
                if (localPlayer == COLOR.ORANGE && State?.GetCurrentPlayer().playerColor == COLOR.BLUE)
                {
                    UpdateHandWithHiddenDeck();
                }

                // Online the duel's player two is the remote player, so that win locks the cards
                // here; offline player two is ORANGE.
                if (Duel.turnWinner == TurnWinner.PlayerTwo)
                {
                    slot.GetComponent<CardAnimations>()?.Lock();
                }
            }
        }

        turnManagerScreen.HidePanel();
    }

    private DuelChoices Duel => Engine.Device.Duel;

    public void TakeRandomDecisionForPlayer(int player) => DuelClock.TakeRandomDecisionForPlayer(player);

    public IEnumerator WaitToHideTurnPanel() => DuelClock.WaitToHideTurnPanel();

    public void ChangeTurn()
    {
        // The controller goes first, so the colour read below is the new player's; read earlier,
        // it would decide on the wrong hand.
        controller?.ChangeTurn();
        if (!onlineMode || controller == null)
        {
            return;
        }

        if (onlineTest != null)
        {
            onlineTest.sentPlayToServer = false;
        }

        var current = controller.gameState.GetCurrentPlayer().playerColor;
        Log.Warning(current.ToString());
        if (controller.localPlayerColor != current)
        {
            UpdateHandWithHiddenDeck();
        }
    }

    public void TurnOnHand(bool value, bool isCpuTurn) => StartCoroutine(TurnOnHandEnum(value, isCpuTurn));

    public IEnumerator TurnOnHandEnum(bool value, bool isCpuTurn)
    {
        if (value)
        {
            // All slots but the last appear at once and the last follows 0.4 s later: with five
            // slots, 0 to 3 and then 4. Hiding has no such wait.
            for (var i = 0; i < hand.Length - 1; i++)
            {
                SlotAnimations(i)?.ShowOrHideCards(true, isCpuTurn);
            }

            yield return WaitSeconds(0.4f);
            SlotAnimations(hand.Length - 1)?.ShowOrHideCards(true, isCpuTurn);
        }
        else
        {
            for (var i = 0; i < hand.Length; i++)
            {
                SlotAnimations(i)?.ShowOrHideCards(false, isCpuTurn);
            }
        }
    }

    public void TurnOnPassAndPlay(bool value)
    {
        // The value argument is not looked at in this branch: each call changes the turn, so a
        // turn needs exactly one call.
        if (Mode.PassesWithoutCover())
        {
            ChangeTurn();
            var current = State?.GetCurrentPlayer().playerColor;
            // Read after ChangeTurn, so it describes the new turn. It is true for a replay or a
            // watched match, online when the turn is not this device's (blue here, orange to
            // move), and otherwise when ORANGE is to move.
            var isCpuTurn = replay || spectating || (onlineMode ? localPlayer != current : current == COLOR.ORANGE);
            StartCoroutine(TurnOnHandEnum(true, isCpuTurn));
        }
        else
        {
            passAndPlayScreen?.SetActive(value);
        }

        audioManager?.PlaySound(AudioManager.Sounds.PassAndPlay);
    }

    public IEnumerator WaitForSeconds()
    {
        yield return WaitSeconds(1f);
        TurnOnPassAndPlay(true);
    }

    public void undoAndPass() => StartCoroutine(WaitForSeconds());

    public void ChangeTurnWithDelay(float seconds) => StartCoroutine(ChangeTurnWithDelayEnum(seconds));

    public IEnumerator ChangeTurnWithDelayEnum(float seconds)
    {
        yield return WaitSeconds(seconds);
        ChangeTurn();
        // The second argument is false whatever the mode or colour, so this path does not work out
        // whose turn it is as TurnOnPassAndPlay does.
        StartCoroutine(TurnOnHandEnum(true, false));
    }

    /// <summary>
    /// Gives a new wait object on each call; the full type name tells it apart from the
    /// WaitForSeconds coroutine in this class.
    /// </summary>
    public Stackline.Platform.WaitForSeconds WaitSeconds(float seconds) => new(seconds);

    private CardAnimations? SlotAnimations(int index) => Hand.Slide(index);
}
