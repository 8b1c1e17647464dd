using Stackline.Game.Resume;
using Stackline.Game.Screen;
using Stackline.Match;
using Stackline.Online;
using Stackline.Platform;

namespace Stackline.Game.Online;

// Keeping the match for a restart after every decision, and going on from a kept one the menu found rejoinable.
public sealed partial class QLXOnlineTest
{
    private KeptOnlineMatch? _kept;
    private long _lastDecisionAt;

    /// <summary>This screen went on from a match kept before a restart: the room's moves replayed, none sent.</summary>
    public bool Rejoined { get; private set; }

    private void KeepOrRejoin(Controller match)
    {
        _kept = Engine.Services.Get<KeptOnlineMatch>();
        if (_kept == null)
        {
            return;
        }

        if (_kept.Pending is { } plan)
        {
            _kept.Pending = null;
            if (plan.Note.Code == MatchCode && plan.Note.Colour == playerColor)
            {
                Rejoin(match, plan);
            }
        }

        match.DecisionRecorded += record => Keep(match, record);
        match.MatchOver += StopKeeping;
    }

    private void Rejoin(Controller match, RejoinPlan plan)
    {
        var secondsLeft = (float)RejoinDecision.SecondsLeft(plan.TurnStartedAt, _kept!.Now, MoveTimerSetting.For(Engine));
        if (!inputs!.Rejoin(match, plan.Record, secondsLeft))
        {
            Log.Error($"Online match in room {MatchCode} could not be rejoined: its moves do not replay");
            return;
        }

        _session = RoomSession.Rejoined(plan);
        _lastDecisionAt = plan.TurnStartedAt;
        Rejoined = true;
        var toMove = match.gameState.GetCurrentPlayer().playerColor;
        Log.Info($"Online match in room {MatchCode} rejoined: {plan.Actions.Count} moves replayed, {toMove} to move, {secondsLeft:F0} s left");
    }

    // The time of the decision before the last is kept too: a last move of this device that never reached the room
    // leaves it in the turn that began then.
    private void Keep(Controller match, MatchRecord record)
    {
        if (_kept == null)
        {
            return;
        }

        if (match.gameState.winner)
        {
            StopKeeping();
            return;
        }

        var now = _kept.Now;
        _kept.Save(new OnlineMatchNote(MatchCode, playerColor, now, _lastDecisionAt == 0 ? now : _lastDecisionAt, record));
        _lastDecisionAt = now;
    }

    /// <summary>The match ended (a win, the clock, the duel's limit, leaving): nothing is left to rejoin.</summary>
    private void StopKeeping()
    {
        _kept?.Discard();
        _kept = null;
    }
}
