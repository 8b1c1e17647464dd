using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Animation;

namespace Stackline.Game.Screen;

/// <summary>
/// The three hand slots. Each hangs from the bottom edge of the screen by its top (pivot at the top), so the hidden
/// position, 250 units under the bottom edge, is out of sight in every layout. The slots go to the hand presenter;
/// their drags select and play through the match screen.
/// </summary>
public static class HandBuilder
{
    public static readonly Vector2 SlotSize = new(280f, 380f);

    public static ScreenObject Build(ScreenObject parent, HandPresenter hand, View view, Canvas canvas)
    {
        var area = parent.CreateStretched("Hand");
        for (var i = 0; i < 3; i++)
        {
            var slot = area.CreateChild($"HandSlot{i}");
            slot.Rect.AnchorMin = slot.Rect.AnchorMax = new Vector2(0.5f, 0f);
            slot.Rect.Pivot = new Vector2(0.5f, 1f);
            slot.Rect.SizeDelta = SlotSize;
            slot.Rect.AnchoredPosition = MatchLayout.Portrait.SlotHome(i);
            var image = slot.AddImage(Color.White);
            image.PreserveAspect = true;
            slot.AddComponent<CanvasGroup>();
            slot.AddComponent<Button>().TargetGraphic = image;
            var drag = slot.AddComponent<DragCard>();
            drag.view = view;
            drag.cardInt = i;
            drag.canvas = canvas;
            drag.canvasGroup = slot.GetComponent<CanvasGroup>();
            drag.rectTransform = slot.Rect;
            CellClips.BindSlot(slot.AddComponent<Animator>(), image);
            slot.AddComponent<CardAnimations>();
            hand.Slots[i] = slot;
        }

        return area;
    }
}
