using System.Collections;
using Models;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Match;
using Stackline.Platform;

namespace Stackline.Game.Screen;

/// <summary>
/// Runs the start duel for the match screen: the panel's countdown, the random picks when it ends (offline), the
/// result as soon as both picks are known (online), and, 2 s after the result, who moves first or a new bout.
/// It reads the duel panel, the mode, this device's colour, the match and the room link through its
/// <see cref="DuelClockInputs"/>, and hands the turn and the end line back through them.
/// </summary>
public sealed class DuelClock
{
    public const float ResultSeconds = 2f;

    /// <summary>An online bout whose two picks are not both known this long after it opened ends the match.</summary>
    public const float OnlineBoutLimit = 60f;

    private readonly DuelClockInputs _in;
    private float _boutWait;

    public DuelClock(DuelClockInputs inputs)
    {
        _in = inputs;
    }

    private DuelChoices Duel => _in.Engine.Device.Duel;

    private bool Online => _in.Mode() == MatchMode.Online;

    public void Step(float deltaTime)
    {
        var panel = _in.Panel();
        if (panel == null || !panel.IsActiveAndEnabled || !panel.startCountdown)
        {
            return;
        }

        if (Online)
        {
            _boutWait += deltaTime;
            panel.UpdateOnlineLimit(OnlineBoutLimit - _boutWait);
            if (Duel.playerOneChoice != PlayerChoice.None && Duel.playerTwoChoice != PlayerChoice.None)
            {
                ShowResult(panel);
            }
            else if (_boutWait >= OnlineBoutLimit && _in.Online()?.TimeRanOut(StalledLoser(), duel: true) != true)
            {
                EndBout(panel, StalledLoser());
            }

            return;
        }

        if (panel.countdown <= 0 || panel.StillOpening(deltaTime))
        {
            return;
        }

        panel.countdown -= deltaTime;
        panel.UpdateCountdown();
        if (panel.countdown > 0)
        {
            return;
        }

        if (Duel.playerOneChoice == PlayerChoice.None)
        {
            TakeRandomDecisionForPlayer(0);
            panel.TellRandomPick();
        }

        if (_in.Mode() == MatchMode.Computer && Duel.playerTwoChoice == PlayerChoice.None)
        {
            TakeRandomDecisionForPlayer(1);
        }

        ShowResult(panel);
    }

    public void TakeRandomDecisionForPlayer(int player)
    {
        var card = _in.Engine.Services.Get<IRandomSource>().Range(0, 3);
        if (player != 0)
        {
            _in.Panel()?.PlaySecondPlayerCard(card);
        }
        else
        {
            _in.Panel()?.PlayFirstPlayerCard(card);
        }
    }

    public IEnumerator WaitToHideTurnPanel()
    {
        yield return new WaitForSeconds(ResultSeconds);
        var winner = Duel.turnWinner;
        var local = _in.LocalPlayer();
        var show = winner == TurnWinner.Tie;

        // Orange won: online, the duel's player two is the remote player when this device plays blue. Online the
        // duel's player one is this device, so the colour decides, not the player number.
        var orangeWon = !show && (Online
            ? (local == COLOR.BLUE && winner == TurnWinner.PlayerTwo) || (local == COLOR.ORANGE && winner == TurnWinner.PlayerOne)
            : winner == TurnWinner.PlayerTwo);
        if (orangeWon)
        {
            _in.ChangeTurn();
        }

        _in.ShowTurnPanel(show);

        // When BLUE begins no turn change ran, so nothing has checked that BLUE can place a card at all.
        if (!show && !orangeWon)
        {
            _in.Controller()?.CheckFirstTurn();
        }
    }

    // The opponent left before picking (or this player never picked): the match cannot begin, so the player whose
    // pick this device lacks loses by NoActions, BLUE when both are missing.
    private COLOR StalledLoser()
    {
        var local = _in.LocalPlayer();
        var remote = local == COLOR.BLUE ? COLOR.ORANGE : COLOR.BLUE;
        var localMissing = Duel.playerOneChoice == PlayerChoice.None;
        var remoteMissing = Duel.playerTwoChoice == PlayerChoice.None;
        return localMissing && remoteMissing ? COLOR.BLUE : localMissing ? local : remote;
    }

    /// <summary>The open bout ends the match: <paramref name="loser"/> did not pick in time.</summary>
    public void EndBout(TurnPanel_Trigger panel, COLOR loser)
    {
        panel.countdown = 0;
        panel.startCountdown = false;
        _in.Engine.Log.Warning($"No duel pick from {loser} after {OnlineBoutLimit:F0} s: {loser} loses");
        _in.ShowEndReason(EndReason.NoPickKey(loser));
        panel.HidePanel();
        _in.Controller()?.NoActionsVictory(loser == COLOR.BLUE ? PlayerTurn.PlayerTwo : PlayerTurn.PlayerOne);
    }

    private void ShowResult(TurnPanel_Trigger panel)
    {
        // Online the duel's player one is this device; the record keeps BLUE's pick first.
        var blueFirst = !Online || _in.LocalPlayer() == COLOR.BLUE;
        _in.Controller()?.RecordBout(blueFirst ? Duel.playerOneChoice : Duel.playerTwoChoice, blueFirst ? Duel.playerTwoChoice : Duel.playerOneChoice);
        _boutWait = 0;
        panel.countdown = 0;
        panel.startCountdown = false;
        panel.ShowWinner();
        _in.Run(WaitToHideTurnPanel());
    }
}

/// <summary>What the duel's clock reads on the match screen, and the screen's operations it ends a duel with.</summary>
/// <param name="Engine">The device's engine: the duel's picks, the random source, the log.</param>
/// <param name="Panel">The duel panel, once built.</param>
/// <param name="Mode">The match's kind.</param>
/// <param name="LocalPlayer">The colour of the person at this device.</param>
/// <param name="Controller">The match, once started.</param>
/// <param name="Online">The room link of an online match.</param>
/// <param name="ChangeTurn">Passes the turn as the screen does (ORANGE won the duel).</param>
/// <param name="ShowTurnPanel">Shows the panel again (a tie) or hides it and gives the hand back.</param>
/// <param name="ShowEndReason">Sets the end screen's NoActions line to a key.</param>
/// <param name="Run">Starts a coroutine on the screen.</param>
public sealed record DuelClockInputs(
    GameEngine Engine,
    Func<TurnPanel_Trigger?> Panel,
    Func<MatchMode> Mode,
    Func<COLOR> LocalPlayer,
    Func<Controller?> Controller,
    Func<IOnlineMatchLink?> Online,
    Action ChangeTurn,
    Action<bool> ShowTurnPanel,
    Action<string> ShowEndReason,
    Action<IEnumerator> Run);
