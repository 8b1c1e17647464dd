namespace Models;

/// <summary>One realtime notice: {"message":"MATCH_UPDATED"} or {"message":"LOBBY_UPDATED"}.</summary>
public sealed class Message : BaseModel
{
    public string? message;
}
