namespace Models.Match;

/// <summary>A match's whole action log: who moved first and every action since, oldest first.</summary>
public sealed class Actions : BaseModel
{
    public int starting_player;
    public List<GameAction> game_actions = new();
}
