namespace Stackline.Online;

/// <summary>
/// What the match on this device says each time the session is asked, since the room cannot tell it.
/// </summary>
/// <param name="DuelOpen">The start duel is not decided yet (its panel has not handed over to the match).</param>
/// <param name="DuelTakesPick">The duel panel is shown with its bout running and holds no pick of the other player yet.</param>
/// <param name="ReadyForMove">
/// The match can take the opponent's move now: not over, the duel closed, the move timer running, the opponent on
/// turn here (an observer: anyone on turn).
/// </param>
/// <param name="AnswerShowable">The end screen's sign of the opponent's rematch answer exists and is not shown yet.</param>
public readonly record struct MatchFacts(bool DuelOpen, bool DuelTakesPick, bool ReadyForMove, bool AnswerShowable);
