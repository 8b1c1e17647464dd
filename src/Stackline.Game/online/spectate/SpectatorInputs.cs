using Models;
using Stackline.Game.App;
using Stackline.Game.Screen;
using Stackline.Match;
using UseCases;

namespace Stackline.Game.Online.Spectate;

/// <summary>What the spectator's side reads of the match screen, and the screen operations it plays the room's moves with.</summary>
/// <param name="Controller">The match, once the scene entry made it.</param>
/// <param name="DuelPanel">The start duel's panel (a spectator never sees it).</param>
/// <param name="EndScreen">The end screen's parts (the line naming why the match ended).</param>
/// <param name="MoveTimerDisplay">The move timer's display (the status line stands above it).</param>
/// <param name="MoveTimer">The online move timer, which the spectator runs as the players' devices do.</param>
/// <param name="VictoryCondition">How the match was won, once it was.</param>
/// <param name="Board">The screen's selection, placement and redraw.</param>
/// <param name="Hand">The hand on screen (locked: nobody plays here).</param>
/// <param name="FollowPlacements">Subscribes to every card placed on the board.</param>
/// <param name="ChangeTurn">Hands the turn over, as the screen does after the duel.</param>
/// <param name="Reload">Reloads the match scene for the room's next match.</param>
/// <param name="Leave">Leaves the match scene for the main menu.</param>
public sealed record SpectatorInputs(
    Func<Controller?> Controller,
    Func<TurnPanel_Trigger?> DuelPanel,
    Func<EndScreenParts?> EndScreen,
    Func<MoveTimerParts?> MoveTimerDisplay,
    MoveTimer MoveTimer,
    Func<VictoryCondition> VictoryCondition,
    IBoardView Board,
    HandPresenter Hand,
    Action<Action<Card, int>> FollowPlacements,
    Action ChangeTurn,
    Action Reload,
    Action Leave)
{
    /// <summary>Taken from the match scene's parts when the spectator's side is attached.</summary>
    public static SpectatorInputs Of(MatchScreenParts parts)
    {
        var (match, view) = (parts.Match, parts.View);
        return new(
            () => match.Controller,
            () => parts.DuelPanel,
            () => parts.EndScreen,
            () => parts.MoveTimerDisplay,
            parts.MoveTimer,
            () => match.VictoryCondition,
            parts.Board,
            parts.Hand,
            placed => match.CardPlaced += placed,
            view.ChangeTurn,
            () => parts.SceneLoader?.ReloadCurrentScene(),
            () =>
            {
                view.ResetBools();
                parts.SceneLoader?.sceneChange(SceneNames.Main);
            });
    }
}
