using Models;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>
/// Tells what just happened and marks the cell it happened on: the card played and where on one line, and on a
/// second line what a bomb or an undo did. A bomb going off keeps the move before it (the opponent's, which the
/// player has to see); an undo names the card it took off and marks that cell. The lines are composed from several
/// translated pieces, so they are composed again when the language changes.
/// </summary>
public sealed class LastMoveText : LanguageFollower
{
    public MatchOnScreen? match;

    /// <summary>The nine cells in cell-index order (the mark goes to the cell of the move).</summary>
    public IReadOnlyList<ScreenObject> cells = [];

    public Text? label;

    /// <summary>The second line: what a bomb or an undo did.</summary>
    public Text? effectLabel;

    /// <summary>The plate behind both lines, shown while there is a line to show.</summary>
    public Image? plate;

    /// <summary>A frame drawn around the cell of the latest move.</summary>
    public ScreenObject? mark;

    private Func<Localization?, string>? _compose;
    private Func<Localization?, string>? _composeEffect;
    private Func<Localization?, string>? _refusal;
    private float _refusalLeft;

    // The last card put down and its cell: what an undo takes off.
    private (Card Card, int Cell)? _lastPut;

    public string Line { get; private set; } = string.Empty;

    public string EffectLine { get; private set; } = string.Empty;

    /// <summary>The second line tells, for a while, why a drop was refused.</summary>
    public bool Refusing => _refusal != null;

    public static string Describe(Localization? language, Card card, int boardIndex)
    {
        string T(string key) => language?.Translate(key) ?? key;
        var who = T(card.color == COLOR.BLUE ? "^ingame_color_blue" : "^ingame_color_orange");
        if (card.type == TYPE.UNDO)
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, T("^ingame_move_undo"), who);
        }

        return string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            T("^ingame_move_played"),
            who,
            T("^ingame_card_" + card.type.ToString().ToLowerInvariant()),
            T("^ingame_cell_" + boardIndex));
    }

    /// <summary>What an undo did: the card it took off the board, which leaves the match (none known: the last card).</summary>
    public static string DescribeUndone(Localization? language, Card? removed, int boardIndex)
    {
        string T(string key) => language?.Translate(key) ?? key;
        if (removed == null)
        {
            return T("^ingame_effect_undo_any");
        }

        return string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            T("^ingame_effect_undo"),
            T(removed.color == COLOR.BLUE ? "^ingame_color_blue" : "^ingame_color_orange"),
            T("^ingame_card_" + removed.type.ToString().ToLowerInvariant()),
            T("^ingame_cell_" + boardIndex));
    }

    public static string DescribeBomb(Localization? language, int boardIndex)
    {
        var text = language?.Translate("^ingame_move_bomb") ?? "^ingame_move_bomb";
        var cell = language?.Translate("^ingame_cell_" + boardIndex) ?? boardIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, cell);
    }

    /// <summary>How long the reason for a refused card stays on the second line.</summary>
    public const float RefusalSeconds = 2.5f;

    /// <summary>Amber on the dark plate: what a bomb or an undo did.</summary>
    public static readonly Color EffectColor = Color.FromRgb(0xFFD27F);

    /// <summary>Light red on the dark plate: a refusal, not a move.</summary>
    public static readonly Color RefusalColor = Color.FromRgb(0xFF9C9C);

    /// <summary>Tells on the second line, for a while, why the card just dropped was refused.</summary>
    public void ShowRefusal(Func<Localization?, string> reason)
    {
        _refusal = reason;
        _refusalLeft = RefusalSeconds;
        Refresh();
    }

    /// <summary>Shows a move made before this screen opened (a resumed match's last), as if it had just been made.</summary>
    public void Recall(Card card, int boardIndex) => OnPlaced(card, boardIndex);

    /// <summary>Takes the refusal off the second line before its time.</summary>
    public void ClearRefusal()
    {
        if (_refusal != null)
        {
            _refusal = null;
            Refresh();
        }
    }

    protected override void Update(float deltaTime)
    {
        // Online nothing said which colour this device plays: until the first move, the line says it.
        if (_compose == null && match is { Online: true, Controller: not null })
        {
            var you = match.LocalPlayer;
            Show(language => string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                language?.Translate("^ingame_you_are") ?? "^ingame_you_are",
                language?.Translate(you == COLOR.BLUE ? "^ingame_color_blue" : "^ingame_color_orange")), null, -1);
        }

        if (_refusal == null)
        {
            return;
        }

        _refusalLeft -= deltaTime;
        if (_refusalLeft <= 0f)
        {
            _refusal = null;
            Refresh();
        }
    }

    protected override void Start()
    {
        if (match == null)
        {
            return;
        }

        match.CardPlaced += OnPlaced;
        match.BombExploded += OnBomb;

        // A resumed match told its last move before this first frame: its mark stays.
        if (_compose == null)
        {
            mark?.SetActive(false);
        }

        ShowPlate();
    }

    protected override void OnDestroy()
    {
        if (match != null)
        {
            match.CardPlaced -= OnPlaced;
            match.BombExploded -= OnBomb;
        }
    }

    private void OnPlaced(Card card, int boardIndex)
    {
        if (card.type != TYPE.UNDO)
        {
            _lastPut = (card, boardIndex);
            Show(language => Describe(language, card, boardIndex), null, boardIndex);
            return;
        }

        // The undo took the last card put down off its cell, wherever the undo was dropped.
        var undone = match?.Controller is { } c ? (c.lastY * 3) + c.lastX : boardIndex;
        var removed = _lastPut is { } put && put.Cell == undone ? put.Card : null;
        _lastPut = null;
        Show(language => Describe(language, card, boardIndex), language => DescribeUndone(language, removed, undone), undone);
    }

    // The move before the explosion and its mark stay; the second line tells what the bomb did.
    private void OnBomb(int boardIndex)
    {
        if (_lastPut is { } put && put.Cell == boardIndex)
        {
            _lastPut = null;
        }

        _composeEffect = language => DescribeBomb(language, boardIndex);
        Refresh();
    }

    public override void Refresh()
    {
        var language = Engine.Services.Get<Localization>();
        Line = _compose?.Invoke(language) ?? string.Empty;
        EffectLine = (_refusal ?? _composeEffect)?.Invoke(language) ?? string.Empty;
        if (label != null)
        {
            label.Value = Line;
        }

        if (effectLabel != null)
        {
            effectLabel.Value = EffectLine;
            effectLabel.Color = _refusal != null ? RefusalColor : EffectColor;
        }

        ShowPlate();
    }

    // One line sits in the middle of a plate one line high; with the second line the plate holds both.
    private void ShowPlate()
    {
        var two = EffectLine.Length > 0;
        if (label != null)
        {
            label.Owner.Rect.AnchoredPosition = new System.Numerics.Vector2(0f, two ? TwoLineOffset : 0f);
        }

        if (plate != null)
        {
            plate.Enabled = Line.Length > 0 || two;
            plate.Owner.Rect.SizeDelta = plate.Owner.Rect.SizeDelta with { Y = two ? TwoLinesHigh : OneLineHigh };
        }
    }

    public const float OneLineHigh = 56f;
    public const float TwoLinesHigh = 100f;
    private const float TwoLineOffset = 24f;

    private void Show(Func<Localization?, string> compose, Func<Localization?, string>? composeEffect, int boardIndex)
    {
        _refusal = null;
        _compose = compose;
        _composeEffect = composeEffect;
        Refresh();

        if (mark == null)
        {
            return;
        }

        if (boardIndex < 0 || boardIndex >= cells.Count)
        {
            mark.SetActive(false);
            return;
        }

        var cell = cells[boardIndex];
        mark.SetParent(cell.Parent);
        mark.SetAsFirstSibling();
        mark.Rect.AnchoredPosition = cell.Rect.AnchoredPosition;
        mark.SetActive(true);
    }
}
