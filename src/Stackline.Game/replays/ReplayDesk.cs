using Stackline.Match;

namespace Stackline.Game.Replays;

/// <summary>
/// Carries a replay from the list to the match scene, and says on the way back that the menu opens on the list
/// again. One per device, kept for the whole run like the scene loader.
/// </summary>
public sealed class ReplayDesk
{
    /// <summary>The replay the match scene opens next; the scene takes it when it is built.</summary>
    public KeptMatch? Pending { get; set; }

    /// <summary>Set by the viewer's leave: the menu opens on the replay list rather than the main panel.</summary>
    public bool BackToList { get; set; }

    public bool TakeBackToList()
    {
        var back = BackToList;
        BackToList = false;
        return back;
    }
}
