using Models;
using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Match;

namespace Stackline.Game.Replays;

/// <summary>What the replay viewer plays on: the match screen's board and hand, and the screen operations it uses.</summary>
/// <param name="Screen">The screen the replay's controller stages its moves on.</param>
/// <param name="Attach">Makes the replay's controller the screen's match.</param>
/// <param name="Hand">The hand on screen.</param>
/// <param name="Cells">The nine cells in cell-index order.</param>
/// <param name="PictureOf">A card's face in the current skin.</param>
/// <param name="Place">Selects a hand card and places it on a cell as a move does; false when refused.</param>
/// <param name="ResetSelection">Forgets the selected card.</param>
/// <param name="StopPlaying">Stops what the screen is still playing (the turn change, the hand's slides).</param>
/// <param name="ClearMarks">Takes the end of a match and the bomb pulses off the board.</param>
/// <param name="RedrawBoard">Draws the cells from the match at once.</param>
public sealed record ReplayBoard(
    IMatchScreen Screen,
    Action<Controller> Attach,
    HandPresenter Hand,
    Func<IReadOnlyList<ScreenObject>> Cells,
    Func<Card, Sprite?> PictureOf,
    Func<int, int, bool> Place,
    Action ResetSelection,
    Action StopPlaying,
    Action ClearMarks,
    Action RedrawBoard)
{
    /// <summary>Taken from the match scene's parts when the viewer is attached.</summary>
    public static ReplayBoard Of(MatchScreenParts parts)
    {
        var (match, board) = (parts.Match, parts.Board);
        IMatchScreen screen = parts.View;
        return new(
            screen,
            controller => match.Controller = controller,
            parts.Hand,
            () => parts.Cells,
            parts.Skins.PictureOf,
            (handIndex, cell) =>
            {
                board.ChooseCardToPlay(handIndex);
                return board.PlaceCardInBoard(cell);
            },
            board.ResetCardSelected,
            parts.View.StopAllCoroutines,
            () =>
            {
                match.VictoryCondition = UseCases.VictoryCondition.None;
                board.ResetCardSelected();
                parts.Game.GetComponent<VictoryAnim>()?.lineObject?.SetActive(false);
                for (var cell = 0; cell < 9; cell++)
                {
                    screen.StopBombTick(cell);
                }
            },
            board.UpdateBoardView);
    }
}
