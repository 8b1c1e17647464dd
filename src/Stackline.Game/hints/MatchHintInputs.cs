using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Match;

namespace Stackline.Game.Hints;

/// <summary>What the hint reads of the match screen.</summary>
/// <param name="Controller">The match, once started.</param>
/// <param name="Mode">The match's kind (hints only against the computer and in pass-and-play).</param>
/// <param name="Cover">The pass-and-play cover: no hint while it shows.</param>
/// <param name="Hand">The hand on screen (the frame follows the hinted card's slot).</param>
/// <param name="Board">The nine cells in cell-index order.</param>
/// <param name="DuelOpen">The start duel's panel shows: nobody is on turn yet.</param>
public sealed record MatchHintInputs(
    Func<Controller?> Controller,
    Func<MatchMode> Mode,
    Func<ScreenObject?> Cover,
    HandPresenter Hand,
    IReadOnlyList<ScreenObject> Board,
    Func<bool>? DuelOpen = null)
{
    /// <summary>Taken from the match scene's parts when the hint is attached.</summary>
    public static MatchHintInputs Of(MatchScreenParts parts) =>
        new(() => parts.Match.Controller, () => parts.Mode, () => parts.PassCover, parts.Hand, parts.Cells, () => parts.DuelPanel is { IsActiveAndEnabled: true });
}
