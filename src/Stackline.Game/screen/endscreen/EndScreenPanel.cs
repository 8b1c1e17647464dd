using Models;
using Stackline.Engine;
using Stackline.Game.Shell;
using UseCases;

namespace Stackline.Game.Screen;

/// <summary>
/// The end screen's own display: which banner and which condition text show. Sits on the winner panel and
/// plays the result fanfare each time the panel opens.
/// </summary>
public sealed class EndScreenPanel : Component
{
    public ScreenObject? player1Winner;

    public ScreenObject? player2Winner;

    public ScreenObject? inRowWin;

    public ScreenObject? mostColorsWin;

    public ScreenObject? noCardsWin;

    public PlayFanfareSound? fanfare;

    /// <summary>Shows the text of how the match was won; <see cref="VictoryCondition.None"/> leaves the texts as they are.</summary>
    public void ShowCondition(VictoryCondition condition)
    {
        if (condition == VictoryCondition.None)
        {
            return;
        }

        inRowWin?.SetActive(condition == VictoryCondition.Board);
        mostColorsWin?.SetActive(condition == VictoryCondition.NoCardsLeft);
        noCardsWin?.SetActive(condition == VictoryCondition.NoActions);
    }

    /// <summary>Shows the winner's banner; a value other than the two players changes neither.</summary>
    public void ShowWinner(PlayerTurn winner)
    {
        if (winner is not (PlayerTurn.PlayerOne or PlayerTurn.PlayerTwo))
        {
            return;
        }

        player1Winner?.SetActive(winner == PlayerTurn.PlayerOne);
        player2Winner?.SetActive(winner == PlayerTurn.PlayerTwo);
    }

    protected override void OnEnable() => fanfare?.PlaySound();
}
