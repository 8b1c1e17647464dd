using Models;
using Models.Match;

namespace Stackline.Game.DebugConsole;

/// <summary>The send-action request for one more action on a match's log.</summary>
public static class MatchLog
{
    /// <summary>
    /// The match's log with the action appended (a match without a log, or with one that is no action log, starts
    /// one with its current player first), handing the turn to <paramref name="nextPlayer"/>. Both state hashes are
    /// left empty: the console plays no match of its own to hash.
    /// </summary>
    public static SendActionRequest NextAction(MatchDetail match, GameAction.Action action, string parameter, int nextPlayer)
    {
        var log = !string.IsNullOrEmpty(match.actions) && RecordJson.TryRead<Actions>(match.actions, out var read) && read != null
            ? read
            : new Actions { starting_player = match.current_player };
        log.game_actions ??= [];
        log.game_actions.Add(new GameAction { action_id = action, parameter = parameter });
        return new SendActionRequest
        {
            previous_gamestate_hashed = string.Empty,
            actions = log.ToString(),
            current_gamestate_hashed = string.Empty,
            current_player = nextPlayer,
        };
    }
}
