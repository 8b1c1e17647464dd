using Models;
using Stackline.Engine;
using Stackline.Match;

namespace Stackline.Game.Screen;

/// <summary>Says whose turn it is in that player's colour (or that the duel or the match is on), every frame.</summary>
public sealed class TurnBanner : Component
{
    public MatchOnScreen? match;

    /// <summary>The start duel's panel: while it shows, the banner says the duel is on.</summary>
    public TurnPanel_Trigger? duel;

    public Image? background;
    public Text? label;

    private string _shownKey = string.Empty;

    // The colour that has just placed while its turn has not yet passed: the banner already names the next player
    // (it read "Your turn" for over a second after a drop, under a dimmed hand).
    private COLOR? _moved;

    // The record that move went into: a match taken over from another record (its last moves taken back) no longer
    // has it, so the banner names the current player again.
    private MatchRecord? _movedIn;

    /// <summary>The key of the line shown now (for tests and the log).</summary>
    public string ShownKey => _shownKey;

    /// <summary>The line for the match as it stands; <paramref name="moved"/>: the colour that has just placed.</summary>
    public static string KeyFor(MatchOnScreen match, TurnPanel_Trigger? duel, COLOR? moved = null)
    {
        var state = match.State;
        if (state == null)
        {
            return "^ingame_banner_wait";
        }

        if (state.winner)
        {
            return state.winnerPlayer == PlayerTurn.PlayerOne ? "^ingame_banner_blue_wins" : "^ingame_banner_orange_wins";
        }

        if (duel is { IsActiveAndEnabled: true })
        {
            return "^ingame_banner_duel";
        }

        var turn = TurnOf(state, moved);
        var blue = turn == COLOR.BLUE;
        if (match.Mode == MatchMode.Computer)
        {
            return blue ? "^ingame_banner_your_turn" : "^ingame_banner_cpu_turn";
        }

        if (match.Online)
        {
            // Online one person sits at each device: its own turn is "Your turn", the other's is named.
            if (turn == match.LocalPlayer)
            {
                return blue ? "^ingame_banner_your_turn" : "^ingame_banner_your_turn_orange";
            }
        }

        return blue ? "^ingame_banner_blue_turn" : "^ingame_banner_orange_turn";
    }

    // Whose turn the banner names: the current player's, or the next one's once the current one has placed.
    private static COLOR TurnOf(GameState state, COLOR? moved)
    {
        var current = state.GetCurrentPlayer().playerColor;
        return moved == current ? (current == COLOR.BLUE ? COLOR.ORANGE : COLOR.BLUE) : current;
    }

    protected override void Update(float deltaTime)
    {
        if (match == null)
        {
            return;
        }

        var state = match.State;
        if (_moved != null && (state == null || state.winner || state.GetCurrentPlayer().playerColor != _moved
            || match.Controller?.record != _movedIn))
        {
            _moved = null;
        }

        var key = KeyFor(match, duel, _moved);
        var colour = state == null ? MatchColors.Panel
            : duel is { IsActiveAndEnabled: true } && !state.winner ? MatchColors.DuelBanner
            : MatchColors.BannerOf(state.winner ? (state.winnerPlayer == PlayerTurn.PlayerOne ? COLOR.BLUE : COLOR.ORANGE) : TurnOf(state, _moved));
        if (background != null)
        {
            background.Color = colour;
        }

        if (label != null)
        {
            label.Color = Contrast.InkOn(Contrast.Over(colour, Color.White), Color.White, MatchColors.Ink);
        }

        if (key == _shownKey || label == null)
        {
            return;
        }

        _shownKey = key;
        label.Value = Engine.Services.Get<Localization>().Translate(key);
    }

    protected override void OnEnable()
    {
        Engine.Services.Get<Localization>().LanguageChanged += Refresh;
    }

    // The match is set after the component is added: it is there by the first frame.
    protected override void Start()
    {
        if (match != null)
        {
            match.CardPlaced += OnPlaced;
        }
    }

    protected override void OnDestroy()
    {
        if (match != null)
        {
            match.CardPlaced -= OnPlaced;
        }
    }

    protected override void OnDisable()
    {
        Engine.Services.Get<Localization>().LanguageChanged -= Refresh;
    }

    private void OnPlaced(Card card, int boardIndex)
    {
        _moved = card.color;
        _movedIn = match?.Controller?.record;
    }

    /// <summary>
    /// KeyFor returns no empty key, so the next comparison is sure to differ.
    /// </summary>
    private void Refresh() => _shownKey = string.Empty;
}
