using Models;
using Models.Match;
using Stackline.Platform;

namespace OnlineSDK;

/// <summary>
/// The action log of a match played through the online service: each card the match controller plays is appended to
/// the match's <see cref="Actions"/> log and a <see cref="SendActionRequest"/> is built from it, with the hash of the
/// state after it kept for the next report. Makes no network call: outside test mode the request is built and left
/// in <see cref="LastRequest"/> for whoever sends it.
/// </summary>
public sealed class ServerController
{
    public Actions actions = new();
    public MatchDetail? matchDetail;
    private string previousGameStateHash = string.Empty;
    private bool isSendingAction;
    public bool runningInUnitTest;
    public bool isMatchUpdatedinLocal;
    public bool matchDetailHasChangedFlag;

    private readonly ILog _log;

    public ServerController(MatchDetail? _matchDetail)
        : this(_matchDetail, GameServices.Current.Log)
    {
    }

    public ServerController(MatchDetail? _matchDetail, ILog log)
    {
        matchDetail = _matchDetail;
        _log = log;
    }

    /// <summary>The hash of the state after the last reported action; empty before the first.</summary>
    public string PreviousGameStateHash => previousGameStateHash;

    /// <summary>An action was reported and not yet settled (test mode settles at once).</summary>
    public bool IsSendingAction => isSendingAction;

    /// <summary>The request built by the last report, for the service's send-action endpoint.</summary>
    public SendActionRequest? LastRequest { get; private set; }

    /// <summary>
    /// Reports one action: <paramref name="nextPlayerID"/> is a zero-based player index (the request's
    /// <c>current_player</c> is one more), <paramref name="gameState"/> the state after the action.
    /// </summary>
    public void SendActionToServer(GameAction.Action action, string actionParameter, int nextPlayerID, GameState gameState)
    {
        if (matchDetail == null)
        {
            _log.Info("ServerInGame - SendActionToServer - Load a match first");
            return;
        }

        var log = ReadLog(matchDetail);
        log.game_actions ??= [];
        log.game_actions.Add(new GameAction { action_id = action, parameter = actionParameter });
        var request = new SendActionRequest
        {
            actions = log.ToString(),
            current_player = nextPlayerID + 1,
            previous_gamestate_hashed = string.Empty,
            current_gamestate_hashed = string.Empty,
        };

        var hash = gameState.GetSHA256Hash();
        _log.Info("Previous GS Hash: " + previousGameStateHash);
        _log.Info("Previous GS Hash: " + hash);
        _log.Info($"ServerInGame - SendActionToServer - Actions JSON: {request}");
        previousGameStateHash = hash;
        isSendingAction = true;
        LastRequest = request;

        if (runningInUnitTest)
        {
            isSendingAction = false;
            matchDetail.actions = request.actions;
            matchDetail.current_player = request.current_player;
        }
        else
        {
            _log.Info(matchDetail.actions ?? string.Empty);
        }
    }

    /// <summary>For test harnesses: makes <paramref name="md"/> the match.</summary>
    public void SyncMatchDetailInUnitTest(MatchDetail md)
    {
        matchDetail = md;
        isMatchUpdatedinLocal = true;
        matchDetailHasChangedFlag = true;
    }

    /// <summary>Reads the match's log into <see cref="actions"/>; an unreadable log leaves it as it was.</summary>
    private void ParseNewMatchDetail()
    {
        if (matchDetail?.actions is { Length: > 0 } text && RecordJson.TryRead<Actions>(text, out var read))
        {
            actions = read;
        }
    }

    // A match without actions starts a new log; so does a log that is not an Actions record, which is logged rather
    // than allowed to break the move the controller has just played.
    private Actions ReadLog(MatchDetail match)
    {
        var text = match.actions;
        if (string.IsNullOrEmpty(text))
        {
            return new Actions { starting_player = match.current_player };
        }

        try
        {
            return RecordJson.Read<Actions>(text);
        }
        catch (FormatException e)
        {
            _log.Warning("ServerInGame - SendActionToServer - The match's actions are not an Actions record (" + e.Message + "); the log starts anew: " + text);
            return new Actions { starting_player = match.current_player };
        }
    }
}
