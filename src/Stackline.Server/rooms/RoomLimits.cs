namespace Stackline.Server.Rooms;

/// <summary>Size limits of requests and documents. A room's "actions" of 64 four-character moves is about 450
/// bytes, far inside every one of them.</summary>
public static class RoomLimits
{
    public const int RequestBodyBytes = 64 * 1024;
    public const int DocumentBytes = 32 * 1024;
    public const int FieldBytes = 16 * 1024;
    public const int ArrayEntries = 256;
    public const int TextChars = 1024;
    public const int FieldNameChars = 128;
    public const int WatchMessageBytes = 16 * 1024;
}
