namespace Stackline.Server.Rooms.Presence;

/// <summary>Fields beside the room format that the server itself reads. A device that knows none of them never
/// writes them, and a room without them behaves as the room format says.</summary>
public static class RoomExtras
{
    /// <summary>Boolean, written by the room's creator in the lobby: true refuses spectators' watches.</summary>
    public const string ClosedToSpectators = "closedToSpectators";

    /// <summary>Text of decimal digits, written by the players with a rematch's reset: the room's match counter.</summary>
    public const string MatchCounter = "matchCounter";

    public const string HasStarted = "hasStarted";
}
