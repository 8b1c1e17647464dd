/*
 * Rebuilds the end screen's label from the current game state whenever Refresh runs, storing
 * nothing between calls.
 */
using System.Globalization;
using Models;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>"Three in a row" said which: "Three ORANGE PAPERS in the middle column", in the current language.</summary>
public sealed class EndLine : LanguageFollower
{
    public const string FallbackKey = "^endscreen_in_row";

    public Text? label;

    public override void Refresh()
    {
        var language = Engine.Services.Get<Localization>();
        string T(string key) => language.Translate(key);
        if (label == null)
        {
            return;
        }

        var state = Engine.Scenes.FindObjectOfType<View>()?.controller?.gameState;
        // Anything but PlayerOne, a missing state included, gives ORANGE; the winner check below
        // keeps that default from being shown.
        var winner = state?.winnerPlayer == PlayerTurn.PlayerOne ? COLOR.BLUE : COLOR.ORANGE;
        // The translated pattern gets colour, cards and line as {0}, {1}, {2}; no state, winner or
        // found line gives the fallback.
        label.Value = state is { winner: true } && WinningLine.Of(state, winner) is { } line
            ? string.Format(
                CultureInfo.InvariantCulture,
                T("^endscreen_line"),
                T(winner == COLOR.BLUE ? "^ingame_color_blue" : "^ingame_color_orange"),
                T("^endscreen_cards_" + line.Type.ToString().ToLowerInvariant()),
                T(line.LineKey))
            : T(FallbackKey);
    }
}
