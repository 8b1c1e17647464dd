using Stackline.Platform;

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
/// The start duel under its program-wide names. The values belong to a device: each reads and writes the duel
/// of <see cref="DeviceContext.Current"/>, the device whose engine runs on this thread, so two devices stepped
/// on one thread never share a duel. Code that knows its device uses <see cref="DeviceContext.Duel"/> directly.
/// </summary>
public static class TurnManager
{
    private static DuelChoices Duel => DeviceContext.Current.Duel;

    public static PlayerChoice playerOneChoice
    {
        get => Duel.playerOneChoice;
        set => Duel.playerOneChoice = value;
    }

    public static PlayerChoice playerTwoChoice
    {
        get => Duel.playerTwoChoice;
        set => Duel.playerTwoChoice = value;
    }

    public static TurnWinner turnWinner
    {
        get => Duel.turnWinner;
        set => Duel.turnWinner = value;
    }

    public static void SetPlayerDecision(int player, PlayerChoice choice) => Duel.SetPlayerDecision(player, choice);

    /// <summary>A tie (or a missing choice) leaves the outcome as it was: callers reset before each attempt.</summary>
    public static TurnWinner ReturnWinningPlayer() => Duel.ReturnWinningPlayer();

    public static void ResetDecision() => Duel.ResetDecision();
}
