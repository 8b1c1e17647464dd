/*
 * Turns an expert's hint into two translated lines, the move and its reason. Lines builds the move
 * and passes its translator to Reason, which picks a sentence by the hint's reason and fills in
 * the card type, line or number of moves.
 */
using System.Globalization;
using Models;
using Stackline.Engine;
using UseCases;

namespace Stackline.Game.Hints;

/// <summary>The hint's two lines: the card and the cell, then why ("blocks ORANGE's three rocks in the top row").</summary>
public static class HintText
{
    public static (string Move, string Reason) Lines(Localization? language, ExpertHint hint)
    {
        // Without a localization the key itself is the text; it has no placeholders, so formatting
        // leaves it unchanged.
        string T(string key) => language?.Translate(key) ?? key;
        var move = hint.Type == TYPE.UNDO
            ? T("^hint_move_undo")
            : string.Format(CultureInfo.InvariantCulture, T("^hint_move"), T("^ingame_card_" + hint.Type.ToString().ToLowerInvariant()), T("^ingame_cell_" + hint.Cell));
        return (move, Reason(T, hint));
    }

    /// <summary>
    /// Plies are halved, rounding up, with a floor of one: 5 gives 3, 0 gives 1. A win without a
    /// line falls through to the empty text.
    /// </summary>
    public static string Reason(Func<string, string> t, ExpertHint hint) => hint.Reason switch
    {
        HintReason.WinsNow when hint.Line >= 0 => string.Format(CultureInfo.InvariantCulture, t("^hint_wins"), Three(t, hint.LineType), LineName(t, hint.Line)),
        HintReason.ForcedWin => string.Format(CultureInfo.InvariantCulture, t("^hint_forced"), Math.Max(1, (hint.Plies + 1) / 2)),
        HintReason.Blocks => string.Format(
            CultureInfo.InvariantCulture,
            t("^hint_blocks"),
            t(hint.Opponent == COLOR.BLUE ? "^ingame_color_blue" : "^ingame_color_orange"),
            Three(t, hint.LineType),
            LineName(t, hint.Line)),
        HintReason.ForcedLoss => t("^hint_holds"),
        _ => string.Empty,
    };

    private static string Three(Func<string, string> t, TYPE type) => t(type switch
    {
        TYPE.ROCK => "^hint_rocks",
        TYPE.SCISSORS => "^hint_scissors",
        _ => "^hint_papers",
    });

    /// <summary>
    /// The line must be a valid index into LineNames.
    /// </summary>
    private static string LineName(Func<string, string> t, int line) => t("^hint_line_" + ExpertHint.LineNames[line]);
}
