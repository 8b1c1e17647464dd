namespace Stackline.Game.Screen;

/// <summary>
/// What the match screen needs of the online synchroniser that keeps two devices in step. Online play
/// implements it on a component of the match screen's object; offline matches have none.
/// </summary>
public interface IOnlineMatchLink
{
    bool sentPlayToServer { get; set; }

    /// <summary>Empties the room's moves and rematch requests and reloads the match scene for the next match.</summary>
    void ClearActions();

    /// <summary>Stops watching the room, deletes it and clears the stored room keys.</summary>
    void concludeMatch();

    void SendPlayToServer(Models.COLOR playerColor, int handIndex, int boardLocation);

    void SendRockPaperScissorPlay(int card);

    /// <summary>This player asks the room for a rematch (the end screen's rematch control).</summary>
    void RequestRematch();

    /// <summary>This player declines the rematch.</summary>
    void SendInvalidRematch();

    /// <summary>
    /// A clock ran out on this device (the move timer, or the duel bout's limit when <paramref name="duel"/>):
    /// true when the room decides the ending (both devices end when the claim is in it), false when this device
    /// ends the match itself.
    /// </summary>
    bool TimeRanOut(Models.COLOR ranOut, bool duel);
}
