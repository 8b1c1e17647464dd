using Models;
using Stackline.Engine;
using Stackline.Match;
using Stackline.Platform;

namespace Stackline.Game.Screen;

/// <summary>
/// Draws the one hand on the match screen: the current player's cards face up, or card backs where the person at
/// the device must not see them, and locks the slots. It owns the slots and the back and empty pictures; it reads
/// the match (its controller), the mode and the skin's faces.
/// </summary>
public sealed class HandPresenter
{
    private readonly Func<Controller?> _controller;
    private readonly Func<MatchMode> _mode;
    private readonly Func<CardSkins> _skins;

    public HandPresenter(Func<Controller?> controller, Func<MatchMode> mode, Func<CardSkins> skins)
    {
        _controller = controller;
        _mode = mode;
        _skins = skins;
    }

    /// <summary>The hand slots, left to right by hand index.</summary>
    public ScreenObject?[] Slots { get; } = new ScreenObject?[3];

    /// <summary>The back shown for a card the person at the device must not see.</summary>
    public Sprite? HiddenCard { get; set; }

    /// <summary>A slot without a card.</summary>
    public Sprite? EmptySlot { get; set; }

    private GameState? State => _controller()?.gameState;

    public void UpdateHandView(ILog log)
    {
        if (State == null)
        {
            return;
        }

        var current = State.GetCurrentPlayer().playerColor;
        var controller = _controller()!;
        var mode = _mode();
        if (mode == MatchMode.Spectate)
        {
            UpdateHandWithHiddenDeck();
            return;
        }

        if (mode == MatchMode.Online)
        {
            log.Info("Controller color >> " + controller.localPlayerColor);
            if (controller.localPlayerColor != current)
            {
                log.Info("Current Player turn >> " + current);
                UpdateHandWithHiddenDeck();
                return;
            }

            UpdateHandWithColoredDeck(controller.localPlayerColor == COLOR.ORANGE ? _skins().orangeCards : _skins().blueCards);
            return;
        }

        if (current == COLOR.BLUE)
        {
            UpdateHandWithColoredDeck(_skins().blueCards);
        }
        else if (mode == MatchMode.Computer)
        {
            UpdateHandWithHiddenDeck();
        }
        else
        {
            UpdateHandWithColoredDeck(_skins().orangeCards);
        }
    }

    public void UpdateHandWithColoredDeck(List<Sprite> handDeck)
    {
        var cards = State?.GetCurrentPlayer().hand;
        var count = cards?.Count ?? 0;
        for (var i = 0; i < Slots.Length; i++)
        {
            SetSlotSprite(i, i < count ? SpriteOf(handDeck, (int)cards![i].type) : EmptySlot);

            // An undo cannot follow an undo: such a card looks so before it is tried.
            ShowUnplayable(i, i < count && cards![i].type == TYPE.UNDO && State!.lastPlayedIsUndo);
        }
    }

    /// <summary>The shade over a card in the hand that cannot be played now (the slot's own colour is its animation's).</summary>
    public const string UnplayableName = "Unplayable";

    public static readonly Color UnplayableShade = new(0.05f, 0.05f, 0.08f, 0.6f);

    private void ShowUnplayable(int index, bool shown)
    {
        if (Slots[index] is not { } slot)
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
        for (var i = 0; i < Slots.Length; i++)
        {
            SetSlotSprite(i, i < count ? HiddenCard : EmptySlot);
            ShowUnplayable(i, false);
        }
    }

    public void DisableHand()
    {
        for (var i = 0; i < Slots.Length; i++)
        {
            Slide(i)?.Lock();
        }
    }

    public CardAnimations? Slide(int index) => Slots[index]?.GetComponent<CardAnimations>();

    public static Sprite? SpriteOf(List<Sprite> faces, int type) => type >= 0 && type < faces.Count ? faces[type] : null;

    private void SetSlotSprite(int index, Sprite? sprite)
    {
        if (Slots[index]?.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
        }
    }
}
