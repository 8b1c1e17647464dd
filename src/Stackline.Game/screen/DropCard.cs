using Stackline.Platform;
using Stackline.Engine;
using Stackline.Engine.Animation;

namespace Stackline.Game.Screen;

/// <summary>A board cell as a drop target: previews the card dragged over it and judges the drop through the View.</summary>
public sealed class DropCard : Component, IPointerEnterHandler, IPointerExitHandler, IDropHandler
{
    public Animator? anim;
    public Image? previewImg;
    public View? view;

    /// <summary>The cell index, 0 to 8 (3 × row + column).</summary>
    public int boardInt;

    public ScreenObject? cardPreview;
    public BombTickAnimation? bombTickAnim;

    public void OnPointerEnter(PointerEventData data)
    {
        if (data.PointerDrag?.GetComponent<DragCard>() is not { } drag)
        {
            return;
        }

        if (previewImg != null)
        {
            previewImg.Sprite = drag.GetComponent<Image>()?.Sprite;
        }

        anim?.SetTrigger("FadeIn");
    }

    public void OnPointerExit(PointerEventData data)
    {
        if (data.PointerDrag != null)
        {
            anim?.SetTrigger("FadeOut");
        }
    }

    public void OnDrop(PointerEventData data)
    {
        if (data.PointerDrag?.GetComponent<DragCard>() is not { } drag)
        {
            return;
        }

        // An UNDO leaves the match instead of landing: its picture must not drop onto the cell.
        var undo = view?.controller?.gameState.GetCurrentPlayer().hand is { } hand && drag.cardInt >= 0 && drag.cardInt < hand.Count
            && hand[drag.cardInt].type == Models.TYPE.UNDO;
        if (view != null && view.PlaceCardInBoard(boardInt))
        {
            Engine.Log.Info("Placed");
            anim?.SetTrigger(undo ? "FadeOut" : "PlaceCard");
        }
        else
        {
            anim?.SetTrigger("Unavailable");
        }

        drag.cardPlaced = true;
        drag.RestoreCard();
    }

    protected override void Awake()
    {
        previewImg = cardPreview?.GetComponent<Image>();
        anim = cardPreview?.GetComponent<Animator>();
    }
}
