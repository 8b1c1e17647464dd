using Models;
using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Match;
using UseCases;

namespace Stackline.Game.Online;

/// <summary>What the online synchroniser reads of the match screen, and the screen operations it plays the room's decisions with.</summary>
/// <param name="Mode">The match's kind (the synchroniser acts only online).</param>
/// <param name="Controller">The match, once the scene entry made it.</param>
/// <param name="LocalPlayer">The colour of the person at this device.</param>
/// <param name="DuelPanel">The start duel's panel.</param>
/// <param name="EndScreen">The end screen's parts (the rematch signs, the line naming why the match ended).</param>
/// <param name="MoveTimerDisplay">The move timer's display (the status line stands above it).</param>
/// <param name="MoveTimer">The online move timer.</param>
/// <param name="DuelClock">The start duel's clock, which ends a bout the room decided.</param>
/// <param name="Hand">The hand on screen (locked when the match is abandoned).</param>
/// <param name="MatchCount">The match counter of the room.</param>
/// <param name="VictoryCondition">How the match was won, once it was.</param>
/// <param name="FollowPlacements">Subscribes to every card placed on the board.</param>
/// <param name="PlayAs">Makes this device play the colour (the screen's orangePlayer and startGame).</param>
/// <param name="SetRematchStatus">Shows that this player (0) or the opponent (1) asked for a rematch.</param>
/// <param name="PlayRemote">Plays the opponent's move (hand index, cell) as the screen's read placement.</param>
/// <param name="Redraw">Draws the hand and the board again from the match.</param>
/// <param name="Rejoin">Brings the freshly dealt match to a kept record with the seconds left of the turn; false when it does not replay.</param>
/// <param name="Reload">Reloads the match scene for the next match.</param>
/// <param name="SettleDuel">Closes the duel the other screen decided, its winner the colour given (the room's first mover).</param>
public sealed record OnlineMatchInputs(
    Func<MatchMode> Mode,
    Func<Controller?> Controller,
    Func<COLOR> LocalPlayer,
    Func<TurnPanel_Trigger?> DuelPanel,
    Func<EndScreenParts?> EndScreen,
    Func<MoveTimerParts?> MoveTimerDisplay,
    MoveTimer MoveTimer,
    Func<DuelClock> DuelClock,
    HandPresenter Hand,
    Func<int> MatchCount,
    Func<VictoryCondition> VictoryCondition,
    Action<Action<Card, int>> FollowPlacements,
    Action<COLOR> PlayAs,
    Action<int> SetRematchStatus,
    Action<int, int> PlayRemote,
    Action Redraw,
    Func<Controller, MatchRecord, float, bool> Rejoin,
    Action Reload,
    Action<COLOR> SettleDuel)
{
    public bool Online => Mode() == MatchMode.Online;

    /// <summary>Taken from the match scene's parts when the synchroniser is attached.</summary>
    public static OnlineMatchInputs Of(MatchScreenParts parts)
    {
        var (match, board, view) = (parts.Match, parts.Board, parts.View);
        return new(
            () => match.Mode,
            () => match.Controller,
            () => match.LocalPlayer,
            () => parts.DuelPanel,
            () => parts.EndScreen,
            () => parts.MoveTimerDisplay,
            parts.MoveTimer,
            () => view.DuelClock,
            parts.Hand,
            () => match.MatchCount,
            () => match.VictoryCondition,
            placed => match.CardPlaced += placed,
            colour =>
            {
                if (colour == COLOR.ORANGE)
                {
                    view.orangePlayer();
                }

                view.startGame((int)colour);
            },
            view.SetRematchStatus,
            (handIndex, cell) =>
            {
                board.ResetCardSelected();
                board.ChooseCardToPlay(handIndex);
                board.PlaceCardInBoardRead(cell);
            },
            () =>
            {
                board.UpdateHandView();
                board.UpdateBoardView();
            },
            (controller, record, secondsLeft) => MatchRejoin.Apply(parts, controller, record, secondsLeft),
            () => parts.SceneLoader?.ReloadCurrentScene(),
            firstMover => DuelFromRoom.Close(parts, firstMover));
    }
}
