namespace Stackline.Online;

/// <summary>
/// The four phrases a player may send his opponent, by the room server's wire names; each shows in the device's
/// own language. A player sends at most one every <see cref="GapSeconds"/> (the server refuses more) and each shows
/// as a bubble for <see cref="BubbleSeconds"/>.
/// </summary>
public static class Phrases
{
    public const double GapSeconds = 3;

    public const double BubbleSeconds = 2.5;

    public static readonly IReadOnlyList<string> All = ["good_game", "well_played", "oops", "your_move"];

    /// <summary>The translation key of a phrase; null for a name the game does not know.</summary>
    public static string? Key(string phrase) => All.Contains(phrase) ? "^phrase_" + phrase : null;
}
