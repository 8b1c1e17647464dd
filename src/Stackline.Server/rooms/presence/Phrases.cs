namespace Stackline.Server.Rooms.Presence;

/// <summary>The four phrases a player may send his opponent, by their wire names; there is no free text.</summary>
public static class Phrases
{
    public static readonly IReadOnlySet<string> Known = new HashSet<string>(StringComparer.Ordinal)
    {
        "good_game", "well_played", "oops", "your_move",
    };
}
