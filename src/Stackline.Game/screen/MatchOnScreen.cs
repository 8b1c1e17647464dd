using Models;
using Stackline.Match;
using UseCases;

namespace Stackline.Game.Screen;

/// <summary>
/// The match this screen shows: its kind and the computer's level (given by the scene's builder), the controller
/// once the scene entry made it, the colour of the person at this device, the room's match counter and how the
/// match was won; and what happens on its board. The features that follow the match take this; the View's names
/// for these values read it, and the View raises the board's events.
/// </summary>
public sealed class MatchOnScreen(MatchMode mode = MatchMode.PassAndPlay, int level = 0)
{
    public MatchMode Mode { get; } = mode;

    /// <summary>The computer's level (0 Easy to 3 Expert); 0 in the other modes.</summary>
    public int Level { get; set; } = level;

    public Controller? Controller { get; set; }

    /// <summary>Colour of the person at this device; ORANGE only online when this device plays orange.</summary>
    public COLOR LocalPlayer { get; set; } = COLOR.BLUE;

    /// <summary>Matches already played in the online room (part of the seed).</summary>
    public int MatchCount { get; set; }

    public VictoryCondition VictoryCondition { get; set; }

    public GameState? State => Controller?.gameState;

    public bool Online => Mode == MatchMode.Online;

    /// <summary>The colour on turn, once the match exists.</summary>
    public COLOR? OnTurn => State?.GetCurrentPlayer().playerColor;

    /// <summary>Raised after an accepted placement with the card played and the cell index.</summary>
    public event Action<Card, int>? CardPlaced;

    /// <summary>Raised when a bomb has cleared a cell, with the cell index.</summary>
    public event Action<int>? BombExploded;

    public void Placed(Card card, int cell) => CardPlaced?.Invoke(card, cell);

    public void Exploded(int cell) => BombExploded?.Invoke(cell);

    /// <summary>This device plays as <paramref name="colour"/>: the controller's local colour follows.</summary>
    public void PlayAs(COLOR colour)
    {
        LocalPlayer = colour;
        Controller?.setPlayerColor(colour);
    }
}
