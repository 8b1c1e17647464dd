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

    // Additions a device that follows the original fields ignores. A device writes its own "…Protocol" in the lobby,
    // after the creation write; the others are written during a match only when both colours' protocols are there.
    public const string BlueProtocol = "blueProtocol";
    public const string OrangeProtocol = "orangeProtocol";

    /// <summary>A timeout claim: "ORANGE move 14 5" (who ran out, of the move timer or the duel's limit, at which room version, with how many moves).</summary>
    public const string Claim = "claim";

    /// <summary>The colour that left the match before its end ("BLUE" or "ORANGE").</summary>
    public const string Forfeit = "forfeit";

    /// <summary>The result of the match just finished: "BLUE Board", "ORANGE NoActions".</summary>
    public const string Result = "result";

    /// <summary>A room holds two players.</summary>
    public const int Capacity = 2;
}
