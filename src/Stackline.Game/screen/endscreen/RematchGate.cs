using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>
/// The rematch offer on the end screen: its countdown, closing the offer when it runs out, and letting exactly
/// one rematch through once both players have asked.
/// </summary>
public sealed class RematchGate
{
    private readonly Func<EndScreenParts?> _end;
    private readonly Func<MoveTimerParts?> _timer;
    private readonly MoveTimer _moveTimer;
    private bool _started;

    /// <summary>The parts are read when used: the screen's builder makes them after the View.</summary>
    public RematchGate(Func<EndScreenParts?> end, Func<MoveTimerParts?> timer, MoveTimer moveTimer)
    {
        _end = end;
        _timer = timer;
        _moveTimer = moveTimer;
    }

    /// <summary>Length of the rematch offer in seconds, counted down once the end screen shows.</summary>
    public float rematchTimer = 15f;

    public void UpdateRematchScreen(float deltaTime)
    {
        if (_end() is not { WinnerPanel.ActiveSelf: true, Rematch: var rematch })
        {
            return;
        }

        if (_moveTimer.timefinished && _timer() is { } timer)
        {
            timer.OnlineTimer.DeactivateTimer();
            // Its caption and box go with the number: a "Time left" with nothing under it would mislead.
            timer.TimerScreen.SetActive(false);
        }

        _moveTimer.Finish();
        rematchTimer -= deltaTime;
        rematch.RematchScreen.UpdateCounter((int)rematchTimer);
        if (rematchTimer > 0)
        {
            return;
        }

        rematchTimer = 0;

        // Run out with no one declining, the offer simply ended: one neutral line, not two refusals in red. A player
        // who declined keeps that line.
        var declined = rematch.RematchInvalidP1.ActiveSelf || rematch.RematchInvalidP2.ActiveSelf;
        rematch.RematchElements.FindChild("RematchLapsed")?.SetActive(!declined);
        rematch.RematchObjectP1.SetActive(false);
        rematch.RematchObjectP2.SetActive(false);
        rematch.RematchButton.Interactable = false;
    }

    /// <summary>
    /// True once, in the frame both rematch marks show. The reload that follows ends this screen; until it does,
    /// the match count must not grow again, since it feeds the next match's seed.
    /// </summary>
    public bool TryStart()
    {
        if (_started || _end()?.Rematch is not { RematchObjectP1.ActiveSelf: true, RematchObjectP2.ActiveSelf: true })
        {
            return false;
        }

        _started = true;
        return true;
    }
}
