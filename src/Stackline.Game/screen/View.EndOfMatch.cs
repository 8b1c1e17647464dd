/*
 * Carries a won match from the victory animation to the end screen and on to the rematch offer.
 * victorySelection starts a coroutine that plays the animation, waits 3.5 s and then opens
 * WinningScreen, except in a replay, which ends after the animation. WinningScreen takes the
 * winner from State and the reason from victoryCondition, so both have to be set before the wait
 * is over. The rematch countdown is advanced separately, by UpdateRematchScreen on each frame.
 */
using Stackline.Platform;
using System.Collections;
using Models;
using UseCases;

namespace Stackline.Game.Screen;

// The victory presentation, the end screen, the rematch countdown and leaving an online room.
public sealed partial class View
{
    public const float VictoryPresentationSeconds = 3.5f;

    public void victorySelection(VictoryOrientation type, int pos)
    {
        confettiAnimator?.SetTrigger("PlayAnim");
        StartCoroutine(SelectionVictory(type, pos));
    }

    public IEnumerator SelectionVictory(VictoryOrientation type, int pos)
    {
        vicAnim?.Victory(type, pos);
        yield return WaitSeconds(VictoryPresentationSeconds);
        if (!replay)
        {
            WinningScreen();
        }
    }

    public void WinningScreen()
    {
        winnerPanel?.SetActive(true);
        if (onlineMode)
        {
            if (onlineTest != null)
            {
                onlineTest.sentPlayToServer = false;
            }

            rematchElements?.SetActive(true);
        }

        // Online the next match comes only through the rematch offer: "Play again" did nothing there, so it is not
        // shown, and leaving stands alone in the middle.
        if (EndScreen is { } end)
        {
            end.PlayAgainButton.Owner.SetActive(!onlineMode);
            end.LeaveButton.Rect.AnchoredPosition = end.LeaveButton.Rect.AnchoredPosition with { X = onlineMode ? 0f : EndScreenBuilder.ControlX };
        }

        VictoryConditionText();
        // Without a state, or with another winner value, neither case runs: no stats are saved and
        // both winner objects stay as they were.
        switch (State?.winnerPlayer)
        {
            case PlayerTurn.PlayerOne:
                Log.Info("Winner1");
                if (onlineMode)
                {
                    // The flag says whether this device won: BLUE is player one, so a device
                    // playing ORANGE saves false here and true in the other case. The save runs on
                    // each call, so one match needs one call.
                    OnlineStats.SaveStats(localPlayer == COLOR.BLUE, Store);
                }

                player1Winner?.SetActive(true);
                player2Winner?.SetActive(false);
                break;
            case PlayerTurn.PlayerTwo:
                Log.Info("Winner2" + PlayerTurn.PlayerTwo);
                if (onlineMode)
                {
                    OnlineStats.SaveStats(localPlayer == COLOR.ORANGE, Store);
                }

                player1Winner?.SetActive(false);
                player2Winner?.SetActive(true);
                break;
        }
    }

    public void VictoryConditionText()
    {
        // None leaves the three reason lines as they are; any other value switches on at most one
        // and turns the rest off.
        if (victoryCondition == VictoryCondition.None)
        {
            return;
        }

        inRowWin?.SetActive(victoryCondition == VictoryCondition.Board);
        mostColorsWin?.SetActive(victoryCondition == VictoryCondition.NoCardsLeft);
        noCardsWin?.SetActive(victoryCondition == VictoryCondition.NoActions);
    }

    public void UpdateRematchScreen() => RematchGate.UpdateRematchScreen(Engine.Time.DeltaTime);

    public void SetRematchStatus(int player)
    {
        if (player == 0)
        {
            rematchObjectP1?.SetActive(true);
        }
        else
        {
            rematchObjectP2?.SetActive(true);
            Log.Warning("Opponent rematch status changed");
        }
    }

    public void concludeOnlineGame()
    {
        if (!onlineMode)
        {
            return;
        }

        onlineTest?.concludeMatch();
        // StartUp reads this count back, so the next match with a duel starts from 0; matchtCount
        // in memory is not changed.
        Store.SetInt(MatchCountKey, 0);
        Store.Save();
    }
}
