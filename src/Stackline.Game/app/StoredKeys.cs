namespace Stackline.Game.App;

/// <summary>Stored keys that more than one folder reads or writes.</summary>
public static class StoredKeys
{
    /// <summary>Matches already played in the current online room; feeds the online seed.</summary>
    public const string MatchCount = "MatchCount";
}
