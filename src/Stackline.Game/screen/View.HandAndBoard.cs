/*
 * Turns the match state into cell pictures and forwards hand drawing to the HandPresenter.
 * UpdateBoardView takes the top card of each stack and sends it through the UpdateCell overloads,
 * which turn a column and a row into one cell index. CellAt checks that index, so one outside the
 * board changes nothing instead of throwing.
 */
using Stackline.Platform;
using Models;
using Stackline.Engine;
using UseCases;

namespace Stackline.Game.Screen;

// Drawing the nine cells from the match state; the hand is drawn by the HandPresenter.
public sealed partial class View
{
    public void UpdateHandView() => Hand.UpdateHandView(Log);

    public void UpdateHandWithColoredDeck(List<Sprite> handDeck) => Hand.UpdateHandWithColoredDeck(handDeck);

    public void UpdateHandWithHiddenDeck() => Hand.UpdateHandWithHiddenDeck();

    public void DisableAndUpdateHandView()
    {
        UpdateHandView();
        DisableHand();
    }

    public void DisableHand() => Hand.DisableHand();

    public void UpdateBoardView()
    {
        if (State == null)
        {
            return;
        }

        var top = GameBoardCases.ReturnTopCards(State.board);
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (top[row, column] is { } card)
                {
                    // The array is indexed by row first, while the cell methods take the column
                    // first, so the two swap places here.
                    UpdateCellWithColoredCard(card, column, row);
                }
                else
                {
                    UpdateCell(column, row, EmptyCellSprite);
                }
            }
        }

    }

    public void UpdateCellWithColoredCard(Card? card, int x, int y)
    {
        if (card == null)
        {
            UpdateCell(x, y, EmptyCellSprite);
            return;
        }

        UpdateCell(x, y, PictureOf(card));
        // This only starts the bomb's pulse. Drawing another card on the cell does not stop it;
        // TriggerBombAnim and StopBombTick do.
        if (card.type == TYPE.BOMB && CellAt(3 * y + x)?.GetComponent<DropCard>()?.bombTickAnim is { } tick)
        {
            tick.PlayFade();
        }
    }

    /// <summary>
    /// Row 2, column 1 gives 3 × 2 + 1 = 7.
    /// </summary>
    public void UpdateCell(int xCoor, int yCoor, Sprite? sprite) => UpdateCell((3 * yCoor) + xCoor, sprite);

    public void UpdateCell(int boardIndex, Sprite? sprite)
    {
        if (CellAt(boardIndex)?.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
        }
    }

    private Sprite? PictureOf(Card card) => Skins.PictureOf(card);

    private ScreenObject? CellAt(int boardIndex) => boardIndex >= 0 && boardIndex < board.Count ? board[boardIndex] : null;
}
