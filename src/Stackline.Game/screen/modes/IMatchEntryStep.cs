using Stackline.Match;

namespace Stackline.Game.Screen;

/// <summary>
/// A mode's part in the match scene's entry (<see cref="GameManager.SetUp"/>): it may open the match in place of a
/// deal (a replay), take up a kept match (its seed, then its position) or follow the match it sets up (to keep it).
/// </summary>
public interface IMatchEntryStep
{
    /// <summary>
    /// True when the step opens the match itself in place of a deal (a replay), with its controller (null when it
    /// could not); false: the match is dealt.
    /// </summary>
    bool OpensInstead(out Controller? controller)
    {
        controller = null;
        return false;
    }

    /// <summary>The seed of a kept match this one takes up; null: a new seed.</summary>
    int? KeptSeed(MatchMode mode, int level) => null;

    /// <summary>The controller exists and the deal comes next.</summary>
    void Created(Controller controller)
    {
    }

    /// <summary>The match is dealt and running; true when the step brought it to a kept position.</summary>
    bool Dealt(Controller controller) => false;
}
