namespace Stackline.Online;

/// <summary>The room document's collection and field names: the only wire format between two playing devices.</summary>
public static class RoomFields
{
    public const string Collection = "RoomIDs";

    /// <summary>The older join screen's collection.</summary>
    public const string TestCollection = "justATest";

    public const string Creator = "creator";
    public const string HasStarted = "hasStarted";
    public const string Players = "Players";
    public const string Actions = "actions";
    public const string HostIsBlue = "hostIsBlue";
    public const string DateTime = "DateTime";
    public const string BlueChoice = "blueChoice";
    public const string OrangeChoice = "orangeChoice";
    public const string BlueRematch = "BlueRematch";
    public const string OrangeRematch = "OrangeRematch";

    /// <summary>A room holds two players.</summary>
    public const int Capacity = 2;
}
