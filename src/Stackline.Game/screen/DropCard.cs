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

    /// <summary>Where the reason for a refused drop is told.</summary>
    public LastMoveText? status;

    /// <summary>The preview's tint while the dragged card would be refused here.</summary>
    public static readonly Color RefusingTint = new(1f, 0.35f, 0.35f);

    public void OnPointerEnter(PointerEventData data)
    {
        if (data.PointerDrag?.GetComponent<DragCard>() is not { } drag)
        {
            return;
        }

        if (previewImg != null)
        {
            previewImg.Sprite = drag.GetComponent<Image>()?.Sprite;

            // While dragging, the cell shows whether it takes the card: the preview turns red where it would not.
            var takes = view?.controller?.CanPlayCard(drag.cardInt, boardInt % 3, boardInt / 3) ?? true;
            previewImg.StateTint = takes ? Color.White : RefusingTint;
        }

        anim?.SetTrigger("FadeIn");
    }

    public void OnPointerExit(PointerEventData data)
    {
        if (data.PointerDrag != null)
        {
            anim?.SetTrigger("FadeOut");
        }

        if (previewImg != null)
        {
            previewImg.StateTint = Color.White;
        }
    }

    public void OnDrop(PointerEventData data)
    {
        if (data.PointerDrag?.GetComponent<DragCard>() is not { } drag)
        {
            return;
        }

        Drop(drag.cardInt);
        drag.cardPlaced = true;
        drag.RestoreCard();
    }

    /// <summary>The selected card placed here from the keyboard, with a drop's looks and refusal text.</summary>
    public void PlaceByKey() => Drop(view?.cardToPlayIndex ?? -1);

    private void Drop(int cardInt)
    {

        // An UNDO leaves the match instead of landing: its picture must not drop onto the cell.
        var state = view?.controller?.gameState;
        var card = state?.GetCurrentPlayer().hand is { } hand && cardInt >= 0 && cardInt < hand.Count ? hand[cardInt] : null;
        var selected = view?.cardSelected ?? false;
        if (previewImg != null)
        {
            previewImg.StateTint = Color.White;
        }

        if (view != null && view.PlaceCardInBoard(boardInt))
        {
            Engine.Log.Info("Placed");
            anim?.SetTrigger(card?.type == Models.TYPE.UNDO ? "FadeOut" : "PlaceCard");
        }
        else
        {
            anim?.SetTrigger("Unavailable");
            if (selected && state != null && card != null)
            {
                var index = boardInt;
                status?.ShowRefusal(language => DropRefusal.Explain(state, card, index, key => language?.Translate(key) ?? key) ?? string.Empty);
            }
        }
    }

    protected override void Awake()
    {
        previewImg = cardPreview?.GetComponent<Image>();
        anim = cardPreview?.GetComponent<Animator>();
    }
}
