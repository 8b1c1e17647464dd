using Models;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>
/// Tells what just happened (the card played and where, an undo, a bomb) and marks the cell it happened on.
/// The line is composed from several translated pieces, so it is composed again when the language changes.
/// </summary>
public sealed class LastMoveText : LanguageFollower
{
    public View? view;
    public Text? label;

    /// <summary>A frame drawn around the cell of the latest move.</summary>
    public ScreenObject? mark;

    private Func<Localization?, string>? _compose;

    public string Line { get; private set; } = string.Empty;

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

    protected override void Start()
    {
        if (view == null)
        {
            return;
        }

        view.CardPlaced += OnPlaced;
        view.BombExploded += OnBomb;
        mark?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (view != null)
        {
            view.CardPlaced -= OnPlaced;
            view.BombExploded -= OnBomb;
        }
    }

    public static string DescribeBomb(Localization? language, int boardIndex)
    {
        var text = language?.Translate("^ingame_move_bomb") ?? "^ingame_move_bomb";
        var cell = language?.Translate("^ingame_cell_" + boardIndex) ?? boardIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, cell);
    }

    private void OnPlaced(Card card, int boardIndex) =>
        Show(language => Describe(language, card, boardIndex), card.type == TYPE.UNDO ? -1 : boardIndex);

    private void OnBomb(int boardIndex) => Show(language => DescribeBomb(language, boardIndex), boardIndex);

    public override void Refresh()
    {
        if (_compose == null)
        {
            return;
        }

        Line = _compose(Engine.Services.Find<Localization>());
        if (label != null)
        {
            label.Value = Line;
        }
    }

    private void Show(Func<Localization?, string> compose, int boardIndex)
    {
        _compose = compose;
        Refresh();

        if (mark == null || view == null)
        {
            return;
        }

        if (boardIndex < 0 || boardIndex >= view.board.Count)
        {
            mark.SetActive(false);
            return;
        }

        var cell = view.board[boardIndex];
        mark.SetParent(cell.Parent);
        mark.SetAsFirstSibling();
        mark.Rect.AnchoredPosition = cell.Rect.AnchoredPosition;
        mark.SetActive(true);
    }
}
