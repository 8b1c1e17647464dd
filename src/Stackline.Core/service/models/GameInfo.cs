namespace Models.GameInfo;

/// <summary>The newest version of a game, encoded as major × 10000 + minor × 100 + patch.</summary>
public sealed class CurrentVersion : BaseModel
{
    public int current_version;
    public string? status;
}
