/*
 * Turns a seat number into one of MatchDetail's nine id and kind pairs, so callers can loop over
 * seats although the record keeps them as separate fields. GetId answers null outside the range
 * while GetKind and Set throw, so GetId can probe a number the others would refuse. A seat not yet
 * written in a new record reads as id 0, which is not null.
 */
namespace Models.Match;

/// <summary>Reads and writes the seat pairs of a <see cref="MatchDetail"/> by seat number (1 to 9).</summary>
public static class MatchSeats
{
    /// <returns>The user id in <paramref name="seat"/>, or null for a number outside 1 to 9.</returns>
    public static int? GetId(MatchDetail match, int seat) => seat switch
    {
        1 => match.player_1_id,
        2 => match.player_2_id,
        3 => match.player_3_id,
        4 => match.player_4_id,
        5 => match.player_5_id,
        6 => match.player_6_id,
        7 => match.player_7_id,
        8 => match.player_8_id,
        9 => match.player_9_id,
        _ => null,
    };

    /// <summary>
    /// Throws outside 1 to 9 where GetId returns null, since falling back to the default kind, 0,
    /// would read as Human.
    /// </summary>
    public static MatchDetail.PlayerKind GetKind(MatchDetail match, int seat) => seat switch
    {
        1 => match.player_1_kind,
        2 => match.player_2_kind,
        3 => match.player_3_kind,
        4 => match.player_4_kind,
        5 => match.player_5_kind,
        6 => match.player_6_kind,
        7 => match.player_7_kind,
        8 => match.player_8_kind,
        9 => match.player_9_kind,
        _ => throw new ArgumentOutOfRangeException(nameof(seat)),
    };

    /// <summary>
    /// Changes the match in place, writing id and kind together so the call never pairs a new user
    /// with the old kind. It leaves current_players_num as it was, and seat 0 or 10 throws with
    /// nothing written.
    /// </summary>
    public static void Set(MatchDetail match, int seat, int userId, MatchDetail.PlayerKind kind)
    {
        switch (seat)
        {
            case 1: match.player_1_id = userId; match.player_1_kind = kind; break;
            case 2: match.player_2_id = userId; match.player_2_kind = kind; break;
            case 3: match.player_3_id = userId; match.player_3_kind = kind; break;
            case 4: match.player_4_id = userId; match.player_4_kind = kind; break;
            case 5: match.player_5_id = userId; match.player_5_kind = kind; break;
            case 6: match.player_6_id = userId; match.player_6_kind = kind; break;
            case 7: match.player_7_id = userId; match.player_7_kind = kind; break;
            case 8: match.player_8_id = userId; match.player_8_kind = kind; break;
            case 9: match.player_9_id = userId; match.player_9_kind = kind; break;
            default: throw new ArgumentOutOfRangeException(nameof(seat));
        }
    }
}
