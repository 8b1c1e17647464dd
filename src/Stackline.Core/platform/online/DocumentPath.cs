namespace Stackline.Platform.Online;

/// <summary>A document's place: its collection and its identifier (for a room, "RoomIDs" and the room code).</summary>
public readonly record struct DocumentPath(string Collection, string Id)
{
    public override string ToString() => Collection + "/" + Id;
}
