namespace Models;

// The numbers are stored and compared (hashes, room documents), so they are fixed.
public enum COLOR
{
    BLUE = 0,
    ORANGE = 1,
}

public enum TYPE
{
    UNDO = 0,
    BOMB = 1,
    ROCK = 2,
    SCISSORS = 3,
    PAPER = 4,
}

public enum PlayerTurn
{
    PlayerOne = 0,
    PlayerTwo = 1,
}
