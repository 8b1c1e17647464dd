/*
 * Names the ways a match can end and the direction of a winning line.
 */
namespace UseCases;

public enum VictoryCondition
{
    None = 0,
    Board = 1,
    NoCardsLeft = 2,
    NoActions = 3,
}

public enum VictoryOrientation
{
    none = 0,
    vertical = 1,
    horizontal = 2,
    diagonalUP = 3,
    diagonalDOWN = 4,
}
