namespace Stackline.Server.Rooms.Documents;

/// <summary>A document's address: one of the collections the game uses and a room code.</summary>
public readonly record struct DocumentKey(string Collection, string Id)
{
    public static readonly IReadOnlySet<string> Collections = new HashSet<string>(StringComparer.Ordinal) { "RoomIDs", "justATest" };

    public override string ToString() => $"{Collection}/{Id}";

    /// <summary>Null when the address is acceptable, else the error code and the reason.</summary>
    public static (string Error, string Reason)? Check(string collection, string id)
    {
        if (!Collections.Contains(collection))
        {
            return ("not_found", $"unknown collection: only {string.Join(" and ", Collections.Select(c => $"\"{c}\""))} exist");
        }
        if (!IsRoomCode(id))
        {
            return ("bad_request", "a room code is exactly 4 upper-case letters A to Z");
        }
        return null;
    }

    public static bool IsRoomCode(string id) => id.Length == 4 && id.All(c => c is >= 'A' and <= 'Z');
}
