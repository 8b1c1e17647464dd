namespace Stackline.Server.Rooms.Anyone;

/// <summary>Two players paired from the waiting list: the one who waited longer creates the room under
/// <paramref name="Code"/>, the other joins it.</summary>
public sealed record Pairing(string Code, string Role, string Opponent)
{
    public const string Creator = "creator";
    public const string Joiner = "joiner";
}
