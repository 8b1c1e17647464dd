using Stackline.Engine;
using Stackline.Match;

namespace Stackline.Game.Screen;

/// <summary>What the match's keyboard steering reads of the match screen, and the screen's selection and placement it plays with.</summary>
/// <param name="Controller">The match, once started.</param>
/// <param name="Hand">The hand on screen (its row below the board).</param>
/// <param name="Board">The nine cells in cell-index order.</param>
/// <param name="TakeCard">Selects the hand card of the index as the card to play, a selection before it dropped.</param>
/// <param name="PlaceCard">Places the selected card on the cell of the index (where the cell takes no drop).</param>
public sealed record MatchKeysInputs(
    Func<Controller?> Controller,
    HandPresenter Hand,
    IReadOnlyList<ScreenObject> Board,
    Action<int> TakeCard,
    Action<int> PlaceCard)
{
    /// <summary>Given by the scene's builder: the match, the hand and cells it built, the screen's selection and placement.</summary>
    public static MatchKeysInputs Of(MatchOnScreen match, HandPresenter hand, IReadOnlyList<ScreenObject> cells, IBoardView board) => new(
        () => match.Controller,
        hand,
        cells,
        handIndex =>
        {
            if (board.cardSelected)
            {
                board.ResetCardSelected();
            }

            board.ChooseCardToPlay(handIndex);
        },
        cell => board.PlaceCardInBoard(cell));
}
