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
    /// <summary>Taken from the match screen when the steering is attached.</summary>
    public static MatchKeysInputs Of(View view) => new(
        () => view.controller,
        view.Hand,
        view.board,
        handIndex =>
        {
            if (view.cardSelected)
            {
                view.ResetCardSelected();
            }

            view.ChooseCardToPlay(handIndex);
        },
        cell => view.PlaceCardInBoard(cell));
}
