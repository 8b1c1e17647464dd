namespace Models;

public enum PlayerChoice
{
    Rock = 0,
    Scissors = 1,
    Paper = 2,
    None = 3,
}

public enum TurnWinner
{
    Tie = 0,
    PlayerOne = 1,
    PlayerTwo = 2,
}

/// <summary>
/// The start duel's two choices and outcome, shared program-wide. The game runs on one thread; the values are
/// kept per thread so that parallel test runs and simulator batches cannot see each other's duel.
/// </summary>
public static class TurnManager
{
    [ThreadStatic]
    private static PlayerChoice? _playerOneChoice;

    [ThreadStatic]
    private static PlayerChoice? _playerTwoChoice;

    [ThreadStatic]
    private static TurnWinner _turnWinner;

    public static PlayerChoice playerOneChoice
    {
        get => _playerOneChoice ?? PlayerChoice.None;
        set => _playerOneChoice = value;
    }

    public static PlayerChoice playerTwoChoice
    {
        get => _playerTwoChoice ?? PlayerChoice.None;
        set => _playerTwoChoice = value;
    }

    public static TurnWinner turnWinner
    {
        get => _turnWinner;
        set => _turnWinner = value;
    }

    public static void SetPlayerDecision(int player, PlayerChoice choice)
    {
        if (player == 0)
        {
            playerOneChoice = choice;
        }
        else
        {
            playerTwoChoice = choice;
        }
    }

    /// <summary>A tie (or a missing choice) leaves the outcome as it was: callers reset before each attempt.</summary>
    public static TurnWinner ReturnWinningPlayer()
    {
        var outcome = (playerOneChoice, playerTwoChoice) switch
        {
            (PlayerChoice.Rock, PlayerChoice.Scissors) => TurnWinner.PlayerOne,
            (PlayerChoice.Rock, PlayerChoice.Paper) => TurnWinner.PlayerTwo,
            (PlayerChoice.Scissors, PlayerChoice.Paper) => TurnWinner.PlayerOne,
            (PlayerChoice.Scissors, PlayerChoice.Rock) => TurnWinner.PlayerTwo,
            (PlayerChoice.Paper, PlayerChoice.Rock) => TurnWinner.PlayerOne,
            (PlayerChoice.Paper, PlayerChoice.Scissors) => TurnWinner.PlayerTwo,
            _ => (TurnWinner?)null,
        };
        if (outcome is { } decided)
        {
            turnWinner = decided;
        }

        return turnWinner;
    }

    public static void ResetDecision()
    {
        playerOneChoice = PlayerChoice.None;
        playerTwoChoice = PlayerChoice.None;
        turnWinner = TurnWinner.Tie;
    }
}
