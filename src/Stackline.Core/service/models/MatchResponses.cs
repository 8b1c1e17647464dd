namespace Models.Match;

public sealed class GetMatchResponse : BaseModel
{
    public string? status;
    public MatchDetail? match_detail;
}

public sealed class MatchCreatedResponse : BaseModel
{
    public string? status;
    public string? status_detail;
    public int match_id;
}

/// <summary>One line of a match list; <c>status</c> is the name of the match's <see cref="MatchDetail.Status"/>.</summary>
[SerializableRecord]
public sealed class MatchSummary : BaseModel
{
    public int id;
    public string? status;
    public int game_version;
    public MatchDetail.GameMode game_mode;
    public string? creator_display_name;
    public bool has_password;
    public int room_size;
    public int current_players_num;
}

public sealed class Matches : BaseModel
{
    public MatchSummary[]? matches;
}
