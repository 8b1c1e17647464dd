namespace Models;

/// <summary>One device's start duel: the two choices and the outcome, and the rock-paper-scissors rule.</summary>
public sealed class DuelChoices
{
    public PlayerChoice playerOneChoice { get; set; } = PlayerChoice.None;

    public PlayerChoice playerTwoChoice { get; set; } = PlayerChoice.None;

    public TurnWinner turnWinner { get; set; } = TurnWinner.Tie;

    public void SetPlayerDecision(int player, PlayerChoice choice)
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
    public TurnWinner ReturnWinningPlayer()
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

    public void ResetDecision()
    {
        playerOneChoice = PlayerChoice.None;
        playerTwoChoice = PlayerChoice.None;
        turnWinner = TurnWinner.Tie;
    }
}
