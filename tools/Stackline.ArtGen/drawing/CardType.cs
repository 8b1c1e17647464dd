namespace Stackline.ArtGen.Drawing;

/// <summary>Card types in the game's own numbering, which is also the order of a skin's faces.</summary>
public enum CardType
{
    Undo = 0,
    Bomb = 1,
    Rock = 2,
    Scissors = 3,
    Paper = 4,
}
