namespace Models.Match;

/// <summary>One entry of a match's action log.</summary>
[SerializableRecord]
public sealed class GameAction : BaseModel
{
    public enum Action
    {
        PlayCard = 1,
        ChangeTurn = 2,
    }

    public Action action_id;
    public string? parameter;
}
