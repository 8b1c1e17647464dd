/*
 * Keeps one match as flat public fields with explicitly numbered enums; MatchSeats reads and
 * writes the nine seat pairs by number. A new record with nothing set is waiting for players in
 * Normal mode with Human kinds, as those values are 0.
 */
namespace Models.Match;

/// <summary>A match as the service keeps it. Seats are numbered from 1; the nine seat pairs follow in seat order.</summary>
[SerializableRecord]
public sealed class MatchDetail : BaseModel
{
    public enum Status
    {
        WaitingForPlayers = 0,
        InProgress = 1,
        Finished = 2,
        Error = 3,
    }

    public enum GameMode
    {
        Normal = 0,
        Advanced = 1,
    }

    public enum PlayerKind
    {
        Human = 0,
        Bot = 1,
        AI = 2,
    }

    /// <summary>
    /// Must agree with the seat pairs below and with the switches in MatchSeats, which stop at 9.
    /// </summary>
    public const int MAX_SEATS = 9;

    public int id;
    public Status status;
    public int game_version;
    public GameMode game_mode;
    public DateTime created_on;
    public DateTime last_activity_time;
    public int creator_user_id;
    public string? creator_display_name;
    public int seed;
    /// <summary>
    /// The text of an Actions record; ServerController starts a new log when it is null, empty or
    /// unreadable.
    /// </summary>
    public string? actions;
    public bool has_password;
    public int room_size;
    public int current_players_num;
    public int current_player;
    public int player_1_id;
    public PlayerKind player_1_kind;
    public int player_2_id;
    public PlayerKind player_2_kind;
    public int player_3_id;
    public PlayerKind player_3_kind;
    public int player_4_id;
    public PlayerKind player_4_kind;
    public int player_5_id;
    public PlayerKind player_5_kind;
    public int player_6_id;
    public PlayerKind player_6_kind;
    public int player_7_id;
    public PlayerKind player_7_kind;
    public int player_8_id;
    public PlayerKind player_8_kind;
    public int player_9_id;
    public PlayerKind player_9_kind;
}
