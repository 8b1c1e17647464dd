using Stackline.Platform;
using Models;
using Stackline.Engine;
using UseCases;

namespace Stackline.Game.Screen;

// Drawing the one hand on screen and the nine cells from the match state.
public sealed partial class View
{
    /// <summary>Raised after every board redraw, so overlays (the last-move mark) can follow.</summary>
    public event Action? BoardRedrawn;

    public void UpdateHandView()
    {
        if (State == null)
        {
            return;
        }

        var current = State.GetCurrentPlayer().playerColor;
        if (onlineMode && controller != null)
        {
            Log.Info("Controller color >> " + controller.localPlayerColor);
            if (controller.localPlayerColor != current)
            {
                Log.Info("Current Player turn >> " + current);
                UpdateHandWithHiddenDeck();
                return;
            }

            UpdateHandWithColoredDeck(controller.localPlayerColor == COLOR.ORANGE ? orangeCards : blueCards);
            return;
        }

        if (current == COLOR.BLUE)
        {
            UpdateHandWithColoredDeck(blueCards);
        }
        else if (cpumatch)
        {
            UpdateHandWithHiddenDeck();
        }
        else
        {
            UpdateHandWithColoredDeck(orangeCards);
        }
    }

    public void UpdateHandWithColoredDeck(List<Sprite> handDeck)
    {
        var cards = State?.GetCurrentPlayer().hand;
        var count = cards?.Count ?? 0;
        for (var i = 0; i < hand.Length; i++)
        {
            SetSlotSprite(i, i < count ? SpriteOf(handDeck, (int)cards![i].type) : emptyHandSprite);
        }
    }

    public void DisableAndUpdateHandView()
    {
        UpdateHandView();
        DisableHand();
    }

    public void DisableHand()
    {
        for (var i = 0; i < hand.Length; i++)
        {
            SlotAnimations(i)?.Lock();
        }
    }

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
                    UpdateCellWithColoredCard(card, column, row);
                }
                else
                {
                    UpdateCell(column, row, _emptyCellSprite);
                }
            }
        }

        BoardRedrawn?.Invoke();
    }

    public void UpdateCellWithColoredCard(Card? card, int x, int y)
    {
        if (card == null)
        {
            UpdateCell(x, y, _emptyCellSprite);
            return;
        }

        UpdateCell(x, y, PictureOf(card));
        if (card.type == TYPE.BOMB && CellAt(3 * y + x)?.GetComponent<DropCard>()?.bombTickAnim is { } tick)
        {
            tick.PlayFade();
        }
    }

    public void UpdateCell(int xCoor, int yCoor, Sprite? sprite) => UpdateCell((3 * yCoor) + xCoor, sprite);

    public void UpdateCell(int boardIndex, Sprite? sprite)
    {
        if (CellAt(boardIndex)?.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
        }
    }

    /// <summary>The face of a card: its type in its colour, in the current skin.</summary>
    public Sprite? PictureOf(Card card) =>
        SpriteOf(card.color == COLOR.BLUE ? blueCards : orangeCards, (int)card.type);

    private static Sprite? SpriteOf(List<Sprite> faces, int type) => type >= 0 && type < faces.Count ? faces[type] : null;

    private ScreenObject? CellAt(int boardIndex) => boardIndex >= 0 && boardIndex < board.Count ? board[boardIndex] : null;

    private void SetSlotSprite(int index, Sprite? sprite)
    {
        if (hand[index]?.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
        }
    }
}
