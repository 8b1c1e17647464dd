using Models;
using UseCases;

namespace Stackline.Game.Screen;

/// <summary>Why the board refuses a card on a cell, as a line for the player (keys of the match's texts).</summary>
public static class DropRefusal
{
    /// <summary>The refusal's text, or none when the card is taken.</summary>
    public static string? Explain(GameState state, Card card, int boardIndex, Func<string, string> translate)
    {
        var cell = state.board[boardIndex / 3, boardIndex % 3];
        var top = cell.Count == 0 ? null : cell[^1];
        string Name(TYPE type) => translate("^ingame_card_" + type.ToString().ToLowerInvariant());
        string Format(string key, params object[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, translate(key), args);
        switch (card.type)
        {
            case TYPE.UNDO when state.lastPlayedIsUndo:
                return translate("^ingame_undo_deny");
            case TYPE.UNDO when GameBoardCases.BoardIsEmpty(state.board):
                return translate("^ingame_refuse_nothing_to_undo");
            case TYPE.BOMB when top == null:
                return translate("^ingame_refuse_bomb_empty");
            case TYPE.ROCK or TYPE.SCISSORS or TYPE.PAPER when top?.type == TYPE.BOMB:
                return Format("^ingame_refuse_on_bomb", Name(card.type));
        }

        if (GameBoardCases.CheckIfCardCanBePlayed(card, top))
        {
            return null;
        }

        // Only a card on another can be refused here: an empty cell takes any card but a bomb.
        return top != null && GameBoardCases.CheckCardTypes(top.type, card.type) && top.type is not (TYPE.BOMB or TYPE.UNDO)
            ? Format("^ingame_refuse_beaten", Name(top.type), Name(card.type))
            : Format("^ingame_refuse_cannot_cover", Name(card.type), Name(top!.type));
    }
}
