/*
 * Carries the data for creating or joining a match, reporting a move and giving results; the
 * records check nothing themselves.
 */
namespace Models.Match;

public sealed class MatchCreationRequest : BaseModel
{
    public int game_id;
    public int game_version;
    public MatchDetail.GameMode game_mode;
    public bool has_password;
    public string? password;
    public int room_size;
    public string? current_gamestate_hashed;
    public string? actions;
    public int[]? bots;
}

public sealed class MatchWithFriendsRequest : BaseModel
{
    public int game_id;
    public int game_version;
    public MatchDetail.GameMode game_mode;
    public int room_size;
    public string? current_gamestate_hashed;
    public string? actions;
    public int[]? friends_to_invite;
}

public sealed class MatchJoinRequest : BaseModel
{
    public int match_id;
    public string? password;
    public int game_version;
}

public sealed class SendActionRequest : BaseModel
{
    public string? previous_gamestate_hashed;
    /// <summary>
    /// The whole log after the move, not the new action alone: ServerController appends to the old
    /// log and writes it all.
    /// </summary>
    public string? actions;
    public string? current_gamestate_hashed;
    /// <summary>
    /// One-based: ServerController sends player index 0 as 1.
    /// </summary>
    public int current_player;
}

public sealed class MatchResults : BaseModel
{
    public int[]? results;
}
