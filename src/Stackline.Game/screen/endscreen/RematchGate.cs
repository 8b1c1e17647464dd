using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>
/// The rematch offer on the end screen: its countdown, closing the offer when it runs out, and letting exactly
/// one rematch through once both players have asked.
/// </summary>
public sealed class RematchGate
{
    private readonly View _view;
    private readonly MoveTimer _moveTimer;
    private bool _started;

    public RematchGate(View view, MoveTimer moveTimer)
    {
        _view = view;
        _moveTimer = moveTimer;
    }

    public void UpdateRematchScreen(float deltaTime)
    {
        var v = _view;
        if (v.winnerPanel is not { ActiveSelf: true })
        {
            return;
        }

        if (_moveTimer.timefinished)
        {
            v.onlineTimer?.DeactivateTimer();
            // Its caption and box go with the number: a "Time left" with nothing under it would mislead.
            v.timerScreen?.SetActive(false);
        }

        _moveTimer.Finish();
        v.rematchTimer -= deltaTime;
        v.rematchScreen?.UpdateCounter((int)v.rematchTimer);
        if (v.rematchTimer > 0)
        {
            return;
        }

        v.rematchTimer = 0;
        v.rematchinvalidP1?.SetActive(true);
        v.rematchinvalidP2?.SetActive(true);
        v.rematchObjectP1?.SetActive(false);
        v.rematchObjectP2?.SetActive(false);
        if (v.rematchButton != null)
        {
            v.rematchButton.Interactable = false;
        }
    }

    /// <summary>
    /// True once, in the frame both rematch marks show. The reload that follows ends this screen; until it does,
    /// the match count must not grow again, since it feeds the next match's seed.
    /// </summary>
    public bool TryStart()
    {
        if (_started || _view.rematchObjectP1 is not { ActiveSelf: true } || _view.rematchObjectP2 is not { ActiveSelf: true })
        {
            return false;
        }

        _started = true;
        return true;
    }
}
