using Models;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>Tells what just happened (the card played and where, an undo, a bomb) and marks the cell it happened on.</summary>
public sealed class LastMoveText : Component
{
    public View? view;
    public Text? label;

    /// <summary>A frame drawn around the cell of the latest move.</summary>
    public ScreenObject? mark;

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

    private void OnPlaced(Card card, int boardIndex)
    {
        Show(Describe(Engine.Services.Find<Localization>(), card, boardIndex), card.type == TYPE.UNDO ? -1 : boardIndex);
    }

    private void OnBomb(int boardIndex)
    {
        var language = Engine.Services.Find<Localization>();
        var text = language?.Translate("^ingame_move_bomb") ?? "^ingame_move_bomb";
        var cell = language?.Translate("^ingame_cell_" + boardIndex) ?? boardIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, text, cell), boardIndex);
    }

    private void Show(string line, int boardIndex)
    {
        Line = line;
        if (label != null)
        {
            label.Value = line;
        }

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
