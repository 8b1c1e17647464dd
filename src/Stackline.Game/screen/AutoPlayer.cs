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
    /// <summary>What it reads of the match screen and how it plays there, given by the scene's builder.</summary>
    public AutoPlayerInputs? inputs;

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

    /// <summary>Every slot of <paramref name="hand"/> that holds a card has slid in and takes drags.</summary>
    public static bool HandUsable(Controller? controller, HandPresenter hand)
    {
        var count = controller?.gameState.GetCurrentPlayer().hand.Count ?? 0;
        for (var i = 0; i < Math.Min(count, hand.Slots.Length); i++)
        {
            if (hand.Slots[i] is not { ActiveInHierarchy: true } slot || slot.GetComponent<DragCard>() is not { Enabled: true })
            {
                return false;
            }
        }

        return count > 0;
    }

    protected override void Update(float deltaTime)
    {
        if (inputs is not { } screen || screen.Controller() is not { } match || match.gameState.winner)
        {
            return;
        }

        var cover = screen.Cover();
        var duelPanel = screen.DuelPanel();
        var duel = screen.Mode() == MatchMode.Online && duelPanel is { IsActiveAndEnabled: true, startCountdown: true }
            && Engine.Device.Duel.playerOneChoice == PlayerChoice.None;
        var ready = duel || cover is { ActiveSelf: true } || (PersonToMove(screen, match) && HandUsable(match, screen.Hand));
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
            duelPanel!.PlayFirstPlayerCard(Engine.Services.Get<IRandomSource>().Range(0, 3));
            return;
        }

        if (cover is { ActiveSelf: true })
        {
            cover.GetComponent<PassCover>()?.TakeOver();
            return;
        }

        screen.Play(ChooseMove(match, MatchServices.For(Engine)));
    }

    private static bool PersonToMove(AutoPlayerInputs screen, Controller match) => screen.Mode() switch
    {
        MatchMode.Online => match.gameState.GetCurrentPlayer().playerColor == screen.LocalPlayer(),
        MatchMode.Computer => match.gameState.turn == PlayerTurn.PlayerOne,
        _ => true,
    };
}

/// <summary>What the autoplay reads of the match screen, and the placement it plays a chosen move with.</summary>
/// <param name="Controller">The match, once started.</param>
/// <param name="Hand">The hand on screen (its slots must have slid in before a move).</param>
/// <param name="Cover">The pass-and-play cover, taken over when it shows.</param>
/// <param name="DuelPanel">The duel panel (online this device picks).</param>
/// <param name="Mode">The match's kind.</param>
/// <param name="LocalPlayer">The colour of the person at this device.</param>
/// <param name="Play">Selects the move's card and places it as the person would.</param>
public sealed record AutoPlayerInputs(
    Func<Controller?> Controller,
    HandPresenter Hand,
    Func<ScreenObject?> Cover,
    Func<TurnPanel_Trigger?> DuelPanel,
    Func<MatchMode> Mode,
    Func<COLOR> LocalPlayer,
    Action<MoveToPlay> Play);
