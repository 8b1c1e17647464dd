namespace Stackline.Platform.Online;

/// <summary>
/// A room database that can tell whether its watch reaches the server now. Optional: a database that cannot tell
/// is taken as connected, and only writes without an answer show that the room is out of reach.
/// </summary>
public interface IRoomConnection
{
    /// <summary>False from a lost watch connection until it is back and its watches are asked again.</summary>
    bool Connected { get; }
}
