/*
 * Each frame Update asks KeyFor which line fits the game state and recolours the background and
 * label. The text is translated and written only when the key differs from the one last shown.
 * While enabled, the banner listens for language changes, which clear that remembered key so the
 * next Update writes the line again.
 */
using Models;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>Says whose turn it is in that player's colour (or that the duel or the match is on), every frame.</summary>
public sealed class TurnBanner : Component
{
    public View? view;
    public Image? background;
    public Text? label;

    private string _shownKey = string.Empty;

    /// <summary>The key of the line shown now (for tests and the log).</summary>
    public string ShownKey => _shownKey;

    public static string KeyFor(View view)
    {
        var state = view.controller?.gameState;
        if (state == null)
        {
            return "^ingame_banner_wait";
        }

        // Tested before the duel, so a decided match names its winner even while the duel screen
        // is still active.
        if (state.winner)
        {
            return state.winnerPlayer == PlayerTurn.PlayerOne ? "^ingame_banner_blue_wins" : "^ingame_banner_orange_wins";
        }

        if (view.turnManagerScreen is { IsActiveAndEnabled: true })
        {
            return "^ingame_banner_duel";
        }

        var blue = state.GetCurrentPlayer().playerColor == COLOR.BLUE;
        // Against the computer, blue is the person's side.
        if (view.cpumatch)
        {
            return blue ? "^ingame_banner_your_turn" : "^ingame_banner_cpu_turn";
        }

        return blue ? "^ingame_banner_blue_turn" : "^ingame_banner_orange_turn";
    }

    protected override void Update(float deltaTime)
    {
        if (view == null)
        {
            return;
        }

        var key = KeyFor(view);
        var state = view.controller?.gameState;
        // Follows KeyFor's precedence: neutral without a state or during an undecided duel,
        // otherwise the winner's colour or that of the player on the move.
        var colour = state == null || view.turnManagerScreen is { IsActiveAndEnabled: true } && !state.winner
            ? MatchColors.Panel
            : MatchColors.BannerOf(state.winner ? (state.winnerPlayer == PlayerTurn.PlayerOne ? COLOR.BLUE : COLOR.ORANGE) : state.GetCurrentPlayer().playerColor);
        if (background != null)
        {
            background.Color = colour;
        }

        if (label != null)
        {
            label.Color = Contrast.InkOn(Contrast.Over(colour, Color.White), Color.White, MatchColors.Ink);
        }

        // Without a label the key is not remembered, so a label assigned later still gets its
        // text.
        if (key == _shownKey || label == null)
        {
            return;
        }

        _shownKey = key;
        label.Value = Engine.Services.Find<Localization>()?.Translate(key) ?? key;
    }

    protected override void OnEnable()
    {
        if (Engine.Services.Find<Localization>() is { } language)
        {
            language.LanguageChanged += Refresh;
        }
    }

    protected override void OnDisable()
    {
        if (Engine.Services.Find<Localization>() is { } language)
        {
            language.LanguageChanged -= Refresh;
        }
    }

    /// <summary>
    /// KeyFor returns no empty key, so the next comparison is sure to differ.
    /// </summary>
    private void Refresh() => _shownKey = string.Empty;
}
