/*
 * Moves a hand slot with the pointer and puts it back when the drag ends, whether or not its card
 * was placed. OnBeginDrag selects the card in the view, OnDrag shifts the slot, and RestoreCard
 * undoes both. The cardPlaced flag decides whether the return also plays the refusal.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Animation;

namespace Stackline.Game.Screen;

/// <summary>Drags a hand slot under the finger; a drop on a cell is judged by the cell, anything else sends it home.</summary>
public sealed class DragCard : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float DraggedAlpha = 0.6f;

    public View? view;
    public Animator? anim;
    public CanvasGroup? canvasGroup;
    public Canvas? canvas;
    public RectTransform? rectTransform;

    /// <summary>The slot's hand index, 0 to 2.</summary>
    public int cardInt;

    /// <summary>
    /// Where RestoreCard puts the slot; CardAnimations.SetHome replaces it when the layout changes.
    /// </summary>
    public Vector2 originalPos;

    /// <summary>A board cell has taken this drag.</summary>
    public bool cardPlaced;

    public void OnBeginDrag(PointerEventData data)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = DraggedAlpha;
            // Lets the pointer reach the cell beneath the dragged slot; RestoreCard turns it back
            // on.
            canvasGroup.BlocksRaycasts = false;
        }

        view?.ChooseCardToPlay(cardInt);
    }

    public void OnDrag(PointerEventData data)
    {
        if (rectTransform != null)
        {
            // Undoes the canvas scale so the slot keeps up with the pointer: at scale 2, a delta
            // of 10 moves it 5 units.
            rectTransform.AnchoredPosition += data.Delta / (canvas?.ScaleFactor ?? 1f);
        }
    }

    public void OnEndDrag(PointerEventData data) => RestoreCard();

    public void RestoreCard()
    {
        view?.ResetCardSelected();
        if (rectTransform != null)
        {
            rectTransform.AnchoredPosition = originalPos;
        }

        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 1f;
            canvasGroup.BlocksRaycasts = true;
        }

        if (!cardPlaced)
        {
            anim?.SetTrigger("Unavailable");
        }

        // The flag counts for one restore only, so the next drag starts as not placed.
        cardPlaced = false;
    }

    /// <summary>
    /// Sets the flag first, as RestoreCard reads it to skip the refusal.
    /// </summary>
    public void RestorePlacedCard()
    {
        cardPlaced = true;
        RestoreCard();
    }

    protected override void Awake()
    {
        rectTransform ??= Rect;
        // The slot must already stand at its home when this runs.
        originalPos = rectTransform.AnchoredPosition;
        anim = GetComponent<Animator>();
        cardPlaced = false;
    }
}
