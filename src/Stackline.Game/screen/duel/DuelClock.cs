using System.Collections;
using Models;
using Stackline.Game.App;
using Stackline.Platform;

namespace Stackline.Game.Screen;

/// <summary>
/// Runs the start duel for the match screen: the panel's countdown, the random picks when it ends (offline), the
/// result as soon as both picks are known (online), and, 2 s after the result, who moves first or a new bout.
/// </summary>
public sealed class DuelClock
{
    public const float ResultSeconds = 2f;

    /// <summary>An online bout whose two picks are not both known this long after it opened ends the match.</summary>
    public const float OnlineBoutLimit = 60f;

    private readonly View _view;
    private float _boutWait;

    public DuelClock(View view)
    {
        _view = view;
    }

    private DuelChoices Duel => _view.Engine.Device.Duel;

    public void Step(float deltaTime)
    {
        var panel = _view.turnManagerScreen;
        if (panel == null || !panel.IsActiveAndEnabled || !panel.startCountdown)
        {
            return;
        }

        if (_view.onlineMode)
        {
            _boutWait += deltaTime;
            panel.UpdateOnlineLimit(OnlineBoutLimit - _boutWait);
            if (Duel.playerOneChoice != PlayerChoice.None && Duel.playerTwoChoice != PlayerChoice.None)
            {
                ShowResult(panel);
            }
            else if (_boutWait >= OnlineBoutLimit && _view.onlineTest?.TimeRanOut(StalledLoser(), duel: true) != true)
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

        if (_view.cpumatch && Duel.playerTwoChoice == PlayerChoice.None)
        {
            TakeRandomDecisionForPlayer(1);
        }

        ShowResult(panel);
    }

    public void TakeRandomDecisionForPlayer(int player)
    {
        var card = _view.Engine.Services.Get<IRandomSource>().Range(0, 3);
        if (player != 0)
        {
            _view.turnManagerScreen?.PlaySecondPlayerCard(card);
        }
        else
        {
            _view.turnManagerScreen?.PlayFirstPlayerCard(card);
        }
    }

    public IEnumerator WaitToHideTurnPanel()
    {
        yield return new WaitForSeconds(ResultSeconds);
        var v = _view;
        var winner = Duel.turnWinner;
        var show = winner == TurnWinner.Tie;

        // Orange won: online, the duel's player two is the remote player when this device plays blue. Online the
        // duel's player one is this device, so the colour decides, not the player number.
        var orangeWon = !show && (v.onlineMode
            ? (v.localPlayer == COLOR.BLUE && winner == TurnWinner.PlayerTwo) || (v.localPlayer == COLOR.ORANGE && winner == TurnWinner.PlayerOne)
            : winner == TurnWinner.PlayerTwo);
        if (orangeWon)
        {
            v.ChangeTurn();
        }

        v.ShowTurnPanel(show);

        // When BLUE begins no turn change ran, so nothing has checked that BLUE can place a card at all.
        if (!show && !orangeWon)
        {
            v.controller?.CheckFirstTurn();
        }
    }

    // The opponent left before picking (or this player never picked): the match cannot begin, so the player whose
    // pick this device lacks loses by NoActions, BLUE when both are missing.
    private COLOR StalledLoser()
    {
        var v = _view;
        var remote = v.localPlayer == COLOR.BLUE ? COLOR.ORANGE : COLOR.BLUE;
        var localMissing = Duel.playerOneChoice == PlayerChoice.None;
        var remoteMissing = Duel.playerTwoChoice == PlayerChoice.None;
        return localMissing && remoteMissing ? COLOR.BLUE : localMissing ? v.localPlayer : remote;
    }

    /// <summary>The open bout ends the match: <paramref name="loser"/> did not pick in time.</summary>
    public void EndBout(TurnPanel_Trigger panel, COLOR loser)
    {
        panel.countdown = 0;
        panel.startCountdown = false;
        var v = _view;
        v.Engine.Log.Warning($"No duel pick from {loser} after {OnlineBoutLimit:F0} s: {loser} loses");
        EndReason.Show(v, EndReason.NoPickKey(loser));
        panel.HidePanel();
        v.controller?.NoActionsVictory(loser == COLOR.BLUE ? PlayerTurn.PlayerTwo : PlayerTurn.PlayerOne);
    }

    private void ShowResult(TurnPanel_Trigger panel)
    {
        // Online the duel's player one is this device; the record keeps BLUE's pick first.
        var blueFirst = !_view.onlineMode || _view.localPlayer == COLOR.BLUE;
        _view.controller?.RecordBout(blueFirst ? Duel.playerOneChoice : Duel.playerTwoChoice, blueFirst ? Duel.playerTwoChoice : Duel.playerOneChoice);
        _boutWait = 0;
        panel.countdown = 0;
        panel.startCountdown = false;
        panel.ShowWinner();
        _view.StartCoroutine(WaitToHideTurnPanel());
    }
}
