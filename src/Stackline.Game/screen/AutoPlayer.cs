using Models;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Match;
using Stackline.Platform;
using UseCases;

namespace Stackline.Game.Screen;

/// <summary>
/// Plays the person's side of a match by itself (--autoplay): BLUE against the computer, both colours in
/// pass-and-play, taking over at the cover; online, this device's colour, its duel pick included. It waits for the hand to arrive, as a person must, and then plays the
/// Easy computer's choice in the two steps the computer uses. With a fixed seed a match ends the same way each run.
/// </summary>
public sealed class AutoPlayer : Component
{
    public View? view;

    /// <summary>Pause before each move once the hand is usable, and before each take-over.</summary>
    public float thinkSeconds = 0.6f;

    private float _wait;

    /// <summary>BLUE's or ORANGE's next move as the Easy computer would choose it for the player to move; never one the match refuses.</summary>
    public static MoveToPlay ChooseMove(Controller match, GameServices services)
    {
        var state = match.gameState;
        var seen = state.GetCurrentPlayer().playerColor == COLOR.BLUE ? StateMirror.ForBlue(state) : state;
        var move = CPULogic.AnalyzeGameState(seen, state.lastPlayedIsUndo, 0, services);
        return match.CanPlayCard(move.handIndex, move.posX, move.posY) ? move : match.FirstAcceptedPlacement() ?? move;
    }

    /// <summary>Every slot that holds a card has slid in and takes drags.</summary>
    public static bool HandUsable(View view)
    {
        var count = view.controller?.gameState.GetCurrentPlayer().hand.Count ?? 0;
        for (var i = 0; i < Math.Min(count, view.hand.Length); i++)
        {
            if (view.hand[i] is not { ActiveInHierarchy: true } slot || slot.GetComponent<DragCard>() is not { Enabled: true })
            {
                return false;
            }
        }

        return count > 0;
    }

    protected override void Update(float deltaTime)
    {
        if (view?.controller is not { } match || match.gameState.winner)
        {
            return;
        }

        var cover = view.passAndPlayScreen;
        var duel = view.onlineMode && view.turnManagerScreen is { IsActiveAndEnabled: true, startCountdown: true }
            && Engine.Device.Duel.playerOneChoice == PlayerChoice.None;
        var ready = duel || cover is { ActiveSelf: true } || (PersonToMove(match) && HandUsable(view));
        if (!ready)
        {
            _wait = thinkSeconds;
            return;
        }

        _wait -= deltaTime;
        if (_wait > 0f)
        {
            return;
        }

        _wait = thinkSeconds;
        if (duel)
        {
            // Online the duel has no countdown to pick for the player: the player picks.
            view.turnManagerScreen!.PlayFirstPlayerCard(Engine.Services.Get<IRandomSource>().Range(0, 3));
            return;
        }

        if (cover is { ActiveSelf: true })
        {
            cover.GetComponent<PassCover>()?.TakeOver();
            return;
        }

        var move = ChooseMove(match, MatchServices.For(Engine));
        view.ChooseCardToPlay(move.handIndex);
        view.PlaceCardInBoard(move.posX + (3 * move.posY));
        view.UpdateBoardView();
    }

    private bool PersonToMove(Controller match) =>
        view!.onlineMode ? match.gameState.GetCurrentPlayer().playerColor == view.localPlayer
        : !view.cpumatch || match.gameState.turn == PlayerTurn.PlayerOne;
}
