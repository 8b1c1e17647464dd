using Models;
using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.Screen;

/// <summary>
/// Draws the one hand on the match screen: the current player's cards face up, or card backs where the person at
/// the device must not see them, and locks the slots.
/// </summary>
public sealed class HandPresenter
{
    private readonly View _view;

    public HandPresenter(View view)
    {
        _view = view;
    }

    private GameState? State => _view.controller?.gameState;

    public void UpdateHandView(ILog log)
    {
        if (State == null)
        {
            return;
        }

        var current = State.GetCurrentPlayer().playerColor;
        var controller = _view.controller!;
        if (_view.spectating)
        {
            UpdateHandWithHiddenDeck();
            return;
        }

        if (_view.onlineMode)
        {
            log.Info("Controller color >> " + controller.localPlayerColor);
            if (controller.localPlayerColor != current)
            {
                log.Info("Current Player turn >> " + current);
                UpdateHandWithHiddenDeck();
                return;
            }

            UpdateHandWithColoredDeck(controller.localPlayerColor == COLOR.ORANGE ? _view.orangeCards : _view.blueCards);
            return;
        }

        if (current == COLOR.BLUE)
        {
            UpdateHandWithColoredDeck(_view.blueCards);
        }
        else if (_view.cpumatch)
        {
            UpdateHandWithHiddenDeck();
        }
        else
        {
            UpdateHandWithColoredDeck(_view.orangeCards);
        }
    }

    public void UpdateHandWithColoredDeck(List<Sprite> handDeck)
    {
        var cards = State?.GetCurrentPlayer().hand;
        var count = cards?.Count ?? 0;
        for (var i = 0; i < _view.hand.Length; i++)
        {
            SetSlotSprite(i, i < count ? SpriteOf(handDeck, (int)cards![i].type) : _view.emptyHandSprite);

            // An undo cannot follow an undo: such a card looks so before it is tried.
            ShowUnplayable(i, i < count && cards![i].type == TYPE.UNDO && State!.lastPlayedIsUndo);
        }
    }

    /// <summary>The shade over a card in the hand that cannot be played now (the slot's own colour is its animation's).</summary>
    public const string UnplayableName = "Unplayable";

    public static readonly Color UnplayableShade = new(0.05f, 0.05f, 0.08f, 0.6f);

    private void ShowUnplayable(int index, bool shown)
    {
        if (_view.hand[index] is not { } slot)
        {
            return;
        }

        var shade = slot.FindChild(UnplayableName);
        if (shade == null && shown)
        {
            shade = slot.CreateStretched(UnplayableName);
            shade.AddImage(UnplayableShade).RaycastTarget = false;
        }

        shade?.SetActive(shown);
    }

    /// <summary>Card backs for the cards held, empty slots after them: the count stays visible, the cards do not.</summary>
    public void UpdateHandWithHiddenDeck()
    {
        var count = State?.GetCurrentPlayer().hand.Count ?? 0;
        for (var i = 0; i < _view.hand.Length; i++)
        {
            SetSlotSprite(i, i < count ? _view.hiddenCardSprite : _view.emptyHandSprite);
            ShowUnplayable(i, false);
        }
    }

    public void DisableHand()
    {
        for (var i = 0; i < _view.hand.Length; i++)
        {
            Slide(i)?.Lock();
        }
    }

    public CardAnimations? Slide(int index) => _view.hand[index]?.GetComponent<CardAnimations>();

    public static Sprite? SpriteOf(List<Sprite> faces, int type) => type >= 0 && type < faces.Count ? faces[type] : null;

    private void SetSlotSprite(int index, Sprite? sprite)
    {
        if (_view.hand[index]?.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
        }
    }
}
