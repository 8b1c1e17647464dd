using Models;

namespace Stackline.Online;

/// <summary>A start-duel pick in "blueChoice" / "orangeChoice": "Rock", "Scissors", "Paper" or "None".</summary>
public static class DuelChoiceString
{
    public static string Name(PlayerChoice choice) => choice switch
    {
        PlayerChoice.Rock => "Rock",
        PlayerChoice.Scissors => "Scissors",
        PlayerChoice.Paper => "Paper",
        _ => "None",
    };

    /// <summary>Exactly "Rock", "Scissors" or "Paper"; anything else, a value that is not a text included, is no pick.</summary>
    public static PlayerChoice Parse(object? value) => value switch
    {
        "Rock" => PlayerChoice.Rock,
        "Scissors" => PlayerChoice.Scissors,
        "Paper" => PlayerChoice.Paper,
        _ => PlayerChoice.None,
    };
}
