using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Match;

namespace Stackline.Game.Replays;

/// <summary>Puts every match played on this device on the replay shelf the moment it gets its winner, whatever the mode.</summary>
public static class FinishedMatches
{
    public static void Keep(GameEngine engine, MatchOnScreen match, Controller controller)
    {
        var shelf = engine.Services.Get<ReplayShelf>();
        // The record is read when the match ends: a resumed match replaces it with its own at set-up.
        controller.MatchOver += () =>
        {
            if (controller.record is { } record)
            {
                shelf.Keep(KeptMatch.Of(record, controller.gameState, match.VictoryCondition, DateTime.UtcNow));
            }
        };
    }
}
