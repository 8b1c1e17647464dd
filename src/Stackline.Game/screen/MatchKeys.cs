using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>
/// The match by keyboard: the arrow keys move a focus over the board (three rows) and the hand (the row below);
/// Enter on a hand card takes it, Enter on a cell places the card taken (else the focused hand card's last choice,
/// the leftmost) the same way a drop does. As in the menus, the focus shows only once a navigation key is used
/// (that first key shows it, acting on nothing) and hides when the mouse moves; it is never drawn while a panel
/// covers the match. Its ring has a colour of its own, which neither a skin nor the last move's mark uses.
/// The card Enter took keeps a ring of that look while the focus goes over the board, so the player sees what he
/// is about to place, until it is placed, another card is taken, or Escape lets it go.
/// </summary>
public sealed class MatchKeys : Component
{
    public const int HandRow = 3;

    public MatchKeysInputs? inputs;

    private int _row = HandRow;
    private int _column;
    private int _taken;
    private bool _holding;
    private readonly Dictionary<ScreenObject, ScreenObject> _rings = [];
    private FocusRing? _outline;
    private FocusRing? _takenOutline;

    /// <summary>The focused place: rows 0 to 2 the board, <see cref="HandRow"/> the hand.</summary>
    public (int Row, int Column) Focus => (_row, _column);

    /// <summary>The hand card Enter on a cell places.</summary>
    public int Taken => _taken;

    /// <summary>The hand card Enter took and its ring marks, while it is shown; none before a take or after it ends.</summary>
    public ScreenObject? TakenMark => _takenOutline?.Target;

    /// <summary>
    /// Escape while a taken card is marked lets it go (the player changed his mind); true when it did, and the
    /// pause then waits for the next Escape.
    /// </summary>
    public bool CancelTake()
    {
        if (TakenMark == null)
        {
            return false;
        }

        _holding = false;
        _row = HandRow;
        _column = _taken;
        if (inputs is { } screen)
        {
            ShowRing(Target(screen));
        }

        return true;
    }

    protected override void Update(float deltaTime)
    {
        // A panel over the match (pause, rules, a notice) takes the keys and hides the focus; the board's middle
        // is under every one of them.
        if (inputs is not { } screen || screen.Controller() is not { } match || match.gameState.winner || !PersonCanMove(screen))
        {
            // The turn went (a card dropped by the mouse, the match over): nothing stays taken into the next one.
            _holding = false;
            ShowRing(null);
            return;
        }

        if (!Reach.IsUncovered(screen.Board[4]))
        {
            ShowRing(null);
            return;
        }

        var keys = Engine.Keyboard;
        if (!keys.Steering)
        {
            // A mouse player sees no focus (it made the first hand card look special at every turn's start).
            ShowRing(null);
            return;
        }

        if (keys.SteeringStarted)
        {
            ShowRing(Target(screen));
            return;
        }

        if (keys.WasPressed(Key.Left))
        {
            _column = Math.Max(0, _column - 1);
        }

        if (keys.WasPressed(Key.Right))
        {
            _column = Math.Min(2, _column + 1);
        }

        if (keys.WasPressed(Key.Up))
        {
            _row = Math.Max(0, _row - 1);
        }

        if (keys.WasPressed(Key.Down))
        {
            _row = Math.Min(HandRow, _row + 1);
        }

        var handCount = match.gameState.GetCurrentPlayer().hand.Count;
        _taken = Math.Min(_taken, Math.Max(0, handCount - 1));
        if (keys.WasPressed(Key.Enter))
        {
            if (_row == HandRow)
            {
                if (_column < handCount)
                {
                    _taken = _column;
                    _holding = true;
                    _row = 1;
                }
            }
            else
            {
                Place(screen, _row * 3 + _column);
            }
        }

        ShowRing(Target(screen));
    }

    private ScreenObject Target(MatchKeysInputs screen) => _row == HandRow ? screen.Hand.Slots[_column]! : screen.Board[_row * 3 + _column];

    private void Place(MatchKeysInputs screen, int cell)
    {
        screen.TakeCard(_taken);
        if (screen.Board[cell].GetComponent<DropCard>() is { } drop)
        {
            drop.PlaceByKey();
        }
        else
        {
            screen.PlaceCard(cell);
        }

        _row = HandRow;
        _column = 0;
        _taken = 0;
        _holding = false;
    }

    private static bool PersonCanMove(MatchKeysInputs screen) =>
        screen.Hand.Slots[0] is { ActiveInHierarchy: true } slot && slot.GetComponent<DragCard>() is { Enabled: true };

    public const string TakenRingName = "TakenCardRing";

    /// <summary>The match focus's band: a magenta no skin's cards and no mark of the board (the last move's yellow) use.</summary>
    public static readonly Color FocusColor = Color.FromRgb(0xFF4FD8);

    // The ring around the slot or cell, over everything, beside a faint tint of its colour inside it.
    protected override void Awake()
    {
        _outline = FocusRing.Create(Owner.Scene);
        _outline.BandColor = FocusColor;
        _takenOutline = FocusRing.Create(Owner.Scene);
        _takenOutline.BandColor = FocusColor;
        _takenOutline.Owner.Name = TakenRingName;
    }

    protected override void OnDestroy()
    {
        _outline?.Owner.Destroy();
        _takenOutline?.Owner.Destroy();
    }

    // The taken card's ring shows with the focus (a mouse player sees neither) and only while a take holds.
    private void ShowRing(ScreenObject? target)
    {
        var taken = target != null && _holding && inputs is { } screen ? screen.Hand.Slots[_taken] : null;
        _outline?.Target = target;
        _takenOutline?.Target = taken;
        foreach (var (owner, ring) in _rings)
        {
            ring.SetActive(owner == target || owner == taken);
        }

        Tint(target);
        Tint(taken);
    }

    private void Tint(ScreenObject? target)
    {
        if (target == null || _rings.ContainsKey(target))
        {
            return;
        }

        var created = target.CreateStretched("KeyFocus");
        created.AddImage(FocusColor.WithAlpha(0.18f)).RaycastTarget = false;
        _rings[target] = created;
    }
}
