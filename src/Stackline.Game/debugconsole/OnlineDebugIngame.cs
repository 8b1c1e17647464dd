/*
 * Drives a single service match from a developer page. GetMatch stores the loaded record in the
 * match field, and listing the names, opening the channel, playing and finishing refuse to run
 * while that field is null; loading and removing work from the typed id instead. Update polls the
 * realtime connection and loads again when a match update is announced. Kept test tokens let one
 * developer act for several seats: switching hands the client another token and then reloads.
 * Client calls answer later through Then, so a callback may find that the state has moved on since
 * its call.
 */
using Models.Match;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Match;
using Stackline.Platform;
using OnlineSDK;

namespace Stackline.Game.DebugConsole;

/// <summary>
/// A service match by hand: load it by id (as oneself or as one of four test accounts), read the player, the
/// joined matches and the seat names, remove it, listen to its channel, play an action and finish it with results.
/// </summary>
public sealed class OnlineDebugIngame : ConsoleScreen
{
    /// <summary>
    /// Repeats the client's constant, so a result of GetUserIdForPlayerNum can be compared with
    /// either.
    /// </summary>
    public const int INVALID_PLAYER_NUM = VestraOnlineSDK.INVALID_PLAYER_NUM;

    /// <summary>The actions the drop-down offers, in its order.</summary>
    public static readonly GameAction.Action[] Actions = [GameAction.Action.PlayCard, GameAction.Action.ChangeTurn];

    public VestraOnlineSDK vestra = null!;
    /// <summary>
    /// Counts each notice the poll hands over, not just match updates, so the number shown on the
    /// label can jump by more than one.
    /// </summary>
    public int webSocketMessageCounter;
    public TextInput txtMatchId = null!;
    public TextInput txtActionParameters = null!;
    public Text lblStatus = null!;
    public Text lblWebSocketStatus = null!;
    public Dropdown dwnActions = null!;
    public Toggle tglProductionMode = null!;
    /// <summary>
    /// These four hold copies of the kept tokens, refreshed by ReadTestTokens; an empty string
    /// means that none is kept for that player.
    /// </summary>
    public string player1Token = string.Empty;
    public string player2Token = string.Empty;
    public string player3Token = string.Empty;
    public string player4Token = string.Empty;
    /// <summary>
    /// The record from the latest answer to GetMatch; null before the first load and after an
    /// answer that carried no match. PlayMyTurn compares it by reference, so a reload counts as a
    /// different match even under the same id.
    /// </summary>
    public MatchDetail? match;

    /// <summary>Where a test account's token is typed, which account it is for, and the button that keeps it.</summary>
    public TextInput txtTestToken = null!;
    /// <summary>
    /// Its value counts from 0 while the token slots count from 1; SaveTestToken adds the one.
    /// </summary>
    public Dropdown dwnTokenSlot = null!;

    /// <summary>
    /// Index 0 belongs to player 1. Build fills the array and ReadTestTokens rewrites the captions.
    /// </summary>
    private readonly Button[] _switchButtons = new Button[4];
    private TestAccountTokens _tokens = null!;
    private GameServices _services = null!;
    /// <summary>
    /// Set when a connection is asked for, so that OnDestroy closes only what this screen opened.
    /// </summary>
    private bool _openedRealtime;

    /// <summary>
    /// The token store and the four switch buttons have to be in place before Start, which reads
    /// the tokens and captions the buttons.
    /// </summary>
    public static OnlineDebugIngame Build(Scene scene, GameContext context)
    {
        var page = ConsolePage.Create(scene, "In-game");
        var s = page.Canvas.AddComponent<OnlineDebugIngame>();
        s.vestra = page.Canvas.CreateChild("VestraOnlineSDK").AddComponent<VestraOnlineSDK>();
        s._tokens = TestAccountTokens.For(context.Engine);
        s._services = context.Rules;
        page.Nav("GoToMatchmaking", "< Matchmaking", s.GoToMatchmaking);
        page.Nav("GoToGameMenu", "Game menu", s.GoToGameMenu);

        s.txtMatchId = page.Field("txtMatchId", "Match id");
        page.Action("GetMatch", "Load match", s.GetMatch);
        page.Action("RemoveMatch", "Remove match", s.RemoveMatch);
        page.Action("GetLoggedInPlayerInfo", "Who am I", s.GetLoggedInPlayerInfo);
        page.Action("GetJoinedMatches", "Joined matches", s.GetJoinedMatches);
        page.Action("GetPlayersForMatch", "Player names", s.GetPlayersForMatch);
        page.Action("ConnectToWebSockets", "Match channel", s.ConnectToWebSockets);
        // The choices come from the Actions array itself, so the drop-down's index is also the
        // index into that array.
        s.dwnActions = page.Choice("dwnActions", "Action", Actions.Select(a => a.ToString()).ToArray());
        // One field with two readers: PlayMyTurn passes its text on unchanged,
        // FinishMatchWithResults parses it as a list of numbers.
        s.txtActionParameters = page.Field("txtActionParameters", "Parameter / results (1,0)");
        page.Action("PlayMyTurn", "Play my turn", s.PlayMyTurn);
        page.Action("FinishMatchWithResults", "Finish with results", s.FinishMatchWithResults);
        s._switchButtons[0] = page.Action("SwitchToPlayer1andLoadMatch", "Player 1", s.SwitchToPlayer1andLoadMatch);
        s._switchButtons[1] = page.Action("SwitchToPlayer2andLoadMatch", "Player 2", s.SwitchToPlayer2andLoadMatch);
        s._switchButtons[2] = page.Action("SwitchToPlayer3andLoadMatch", "Player 3", s.SwitchToPlayer3andLoadMatch);
        s._switchButtons[3] = page.Action("SwitchToPlayer4andLoadMatch", "Player 4", s.SwitchToPlayer4andLoadMatch);
        s.txtTestToken = page.Field("txtTestToken", "Test account token", secret: true);
        s.dwnTokenSlot = page.Choice("dwnTokenSlot", "For", "Player 1", "Player 2", "Player 3", "Player 4");
        page.Action("SaveTestToken", "Keep token", s.SaveTestToken);
        s.tglProductionMode = page.Toggle("tglProductionMode", "Production");
        s.tglProductionMode.OnValueChanged.AddListener(_ => s.OnTglModeValueChanged());

        s.lblStatus = page.Label("lblStatus", 1.6f);
        s.lblWebSocketStatus = page.Label("lblWebSocketStatus", 0.6f);
        return s;
    }

    protected override void Start()
    {
        webSocketMessageCounter = 0;
        ConsolePage.Show(lblStatus, "Load a match first", DebugColors.Gray);
        ConsolePage.Show(lblWebSocketStatus, "Load a match first", DebugColors.Gray);
        vestra.SetMode(tglProductionMode.IsOn);
        ReadTestTokens();
    }

    /// <summary>
    /// The counter goes up before the notice is examined, so other notices are counted without a
    /// message here. The reload goes through GetMatch and therefore uses the id in the text field
    /// at that moment.
    /// </summary>
    protected override void Update(float deltaTime) =>
        RealtimePoll.Run(vestra, lblWebSocketStatus, notice =>
        {
            webSocketMessageCounter++;
            if (notice == VestraOnlineSDK.WS_MATCH_UPDATED)
            {
                ConsolePage.Show(lblWebSocketStatus, $"WS #{webSocketMessageCounter} / Received a Match Update", DebugColors.Cyan);
                GetMatch();
            }
        });

    protected override void OnDestroy()
    {
        if (_openedRealtime)
        {
            vestra.WebSocketsClose();
        }
    }

    public void GoToMatchmaking() => Open(ConsoleScenes.LoginMatchmaking);

    public void OnTglModeValueChanged()
    {
        vestra.SetMode(tglProductionMode.IsOn);
        lblStatus.Value = "URL: " + vestra.httpBasePath;
    }

    /// <summary>The user id in a seat, 1 to 9; <see cref="INVALID_PLAYER_NUM"/> for any other number.</summary>
    public static int GetUserIdForPlayerNum(MatchDetail match, int playerNum) => MatchSeats.GetId(match, playerNum) ?? INVALID_PLAYER_NUM;

    /// <summary>The seat after the current one, back to the first after the last.</summary>
    public static int GetNextPlayer(MatchDetail match) => match.current_player + 1 > match.room_size ? 1 : match.current_player + 1;

    /// <summary>
    /// Text that is no integer becomes -1 and is still sent, which leaves the verdict to the
    /// service. The id is captured once, so the messages name the match asked for even if the field
    /// is edited before the answer comes.
    /// </summary>
    public void GetMatch()
    {
        var id = ConsoleText.MatchId(txtMatchId.Value);
        vestra.GetMatch(id).Then(answer =>
        {
            // Without an answer the method returns before the assignment below, so a match loaded
            // earlier stays loaded.
            if (answer == null)
            {
                Engine.Log.Info("There was some error getting the Match");
                ConsolePage.Show(lblStatus, "Connection error", DebugColors.Red);
                return;
            }

            Engine.Log.Info(answer.ToString());
            // Assigned before the status is looked at: a refusal also replaces the earlier match
            // with whatever record the answer carries, possibly none.
            match = answer.match_detail;
            // The two known refusals are tested before the null check, so they get their own
            // wording even when no record comes with them.
            if (answer.status == VestraOnlineSDK.MATCH_DOES_NOT_EXIST)
            {
                ConsolePage.Show(lblStatus, $"Match {id} doesn't exist", DebugColors.Orange);
            }
            else if (answer.status == VestraOnlineSDK.USER_DOES_NOT_BELONG_TO_THIS_MATCH)
            {
                ConsolePage.Show(lblStatus, $"Your user doesn't belong to this match {id}", DebugColors.Orange);
            }
            else if (match == null)
            {
                // An answer with neither a known refusal nor a match: say so rather than fail on the missing record.
                ConsolePage.Show(lblStatus, $"Match {id}: the answer holds no match ({answer.status})", DebugColors.Red);
            }
            else
            {
                ConsolePage.Show(
                    lblStatus,
                    "Match " + id + " loaded\nCurrent turn for player: " + match.current_player + "\nPlayer with User ID: " + GetUserIdForPlayerNum(match, match.current_player),
                    DebugColors.Green);
            }
        });
    }

    public void GetLoggedInPlayerInfo() => vestra.GetLoggedInPlayerInfo().Then(user =>
    {
        if (user == null)
        {
            Engine.Log.Info("There was some error");
            ConsolePage.Show(lblStatus, "Connection error - Call ancient wizards for help", DebugColors.Red);
            return;
        }

        ConsolePage.Show(lblStatus, "Hi " + user.first_name + "\nYour User ID is: " + user.id, DebugColors.Green);
    });

    public void GetJoinedMatches() => vestra.GetJoinedMatches().Then(list =>
    {
        if (list == null)
        {
            Engine.Log.Info("There was some error");
            ConsolePage.Show(lblStatus, "Connection error", DebugColors.Red);
            return;
        }

        // This return also protects the slice below: with no matches the joined text would be
        // empty, and cutting its last character would throw.
        if (list.matches == null || list.matches.Length == 0)
        {
            ConsolePage.Show(lblStatus, "No joined matches, join one in Matchmaking screen first", DebugColors.Gray);
            return;
        }

        // Matches 4 and 9 give " 4, 9,"; the slice then removes the trailing comma.
        var ids = string.Concat(list.matches.Select(m => " " + m.id + ","));
        ConsolePage.Show(lblStatus, "Joined matches:\n" + ids[..^1], DebugColors.Green);
    });

    public void GetPlayersForMatch()
    {
        if (match == null)
        {
            ConsolePage.Show(lblStatus, "Load a match first", DebugColors.Red);
            return;
        }

        // Asks by the loaded record's id, not by the text in the id field, which may have changed
        // since.
        vestra.GetPlayerNamesForMatch(match.id).Then(names =>
        {
            if (names == null)
            {
                ConsolePage.Show(lblStatus, "Error getting the player names!", DebugColors.Red);
                return;
            }

            ConsolePage.Show(lblStatus, "Names:\n" + string.Concat(names.Select(e => $"{e.Key} => {e.Value}\n")), DebugColors.Cyan);
        });
    }

    public void RemoveMatch()
    {
        // Works from the typed id, so no match has to be loaded first.
        var id = ConsoleText.MatchId(txtMatchId.Value);
        vestra.RemoveMatch(id).Then(answer =>
        {
            // Covers two cases at once: no answer at all, and an answer without a status.
            if (answer?.status == null)
            {
                ConsolePage.Show(lblStatus, "Error with the request", DebugColors.Red);
                return;
            }

            // Logged ahead of the branches, so a status that none of them knows is still recorded.
            Engine.Log.Info(answer.status);
            if (answer.status == VestraOnlineSDK.USER_DOES_NOT_BELONG_TO_THIS_MATCH)
            {
                ConsolePage.Show(lblStatus, "You don't belong to this match", DebugColors.Red);
            }
            else if (answer.status == VestraOnlineSDK.MATCH_DOES_NOT_EXIST)
            {
                ConsolePage.Show(lblStatus, "Match doesn't exist", DebugColors.Red);
            }
            else if (answer.status == VestraOnlineSDK.MATCH_REMOVED)
            {
                ConsolePage.Show(lblStatus, "Match removed succesfully!", DebugColors.Green);
            }
        });
    }

    public void ConnectToWebSockets()
    {
        if (match == null)
        {
            ConsolePage.Show(lblWebSocketStatus, "Load a match first", DebugColors.Red);
            return;
        }

        // Raised before the call, so the connection is closed with the screen even if the attempt
        // does not complete. Match 42 uses the channel "match_42".
        _openedRealtime = true;
        vestra.ConnectToWebSocket($"match_{match.id}");
        ConsolePage.Show(lblWebSocketStatus, "Trying to connect to WS", DebugColors.Gray);
    }

    public void SwitchToPlayer1andLoadMatch() => SwitchToPlayer(1);

    public void SwitchToPlayer2andLoadMatch() => SwitchToPlayer(2);

    public void SwitchToPlayer3andLoadMatch() => SwitchToPlayer(3);

    public void SwitchToPlayer4andLoadMatch() => SwitchToPlayer(4);

    /// <summary>
    /// Appends the chosen action, with the parameter field's text, to the loaded match's log and sends it, the turn
    /// passing to the next seat. An accepted action becomes the loaded match's log, so the next one follows it.
    /// </summary>
    public void PlayMyTurn()
    {
        if (match == null)
        {
            ConsolePage.Show(lblStatus, "Load a match first", DebugColors.Red);
            return;
        }

        // Keeps the record this action is built on, because match may point to another one by the
        // time the answer arrives.
        var sent = match;
        // The clamp keeps the index inside the array: -1 would select PlayCard and 2 would select
        // ChangeTurn.
        var action = Actions[Math.Clamp(dwnActions.Value, 0, Actions.Length - 1)];

        // The match's own log keeper builds the request: the log plus this action, the turn to the next seat.
        var controller = new Controller(sent, _services);
        // GetNextPlayer counts seats from 1 and the call is given one less. With room_size 2 and
        // current_player 2 the next seat is 1, so 0 is passed.
        controller.serverController!.SendActionToServer(action, txtActionParameters.Value, GetNextPlayer(sent) - 1, controller.gameState);
        // Read only after SendActionToServer, since the request sent below is the one that call
        // leaves here.
        var request = controller.serverController.LastRequest!;
        vestra.SendAction(sent.id, request).Then(answer =>
        {
            if (answer == null)
            {
                ConsolePage.Show(lblStatus, "Action: Connection error", DebugColors.Red);
                return;
            }

            var received = answer.status == VestraOnlineSDK.ACTION_RECEIVED;
            // Log and turn are copied only if the same record is still loaded. A reload during the
            // wait has brought a newer record, which this older request must not overwrite.
            // Without the copy, the next action would be built on a log that lacks this one.
            if (received && match == sent)
            {
                sent.actions = request.actions;
                sent.current_player = request.current_player;
            }

            ConsolePage.Show(lblStatus, "Action: " + answer.status, received ? DebugColors.Green : DebugColors.Red);
        });
    }

    /// <summary>Finishes the loaded match with the comma-separated numbers of the parameter field as its results.</summary>
    public void FinishMatchWithResults()
    {
        if (match == null)
        {
            ConsolePage.Show(lblStatus, "Load a match first", DebugColors.Red);
            return;
        }

        // "1, 0" gives [1, 0] and "1,x,0" gives the same, as pieces that are no number are
        // dropped; an empty field gives an empty array.
        var results = new MatchResults { results = ConsoleText.Results(txtActionParameters.Value) };
        vestra.FinishMatchWithResults(match.id, results).Then(answer =>
        {
            if (answer == null)
            {
                ConsolePage.Show(lblStatus, "Finish: Connection error", DebugColors.Red);
                return;
            }

            ConsolePage.Show(lblStatus, "Finish: " + answer.status, answer.status == VestraOnlineSDK.MATCH_FINISHED ? DebugColors.Green : DebugColors.Red);
        });
    }

    /// <summary>Keeps the typed token for the chosen test account in the protected store; the field is emptied.</summary>
    public void SaveTestToken()
    {
        var slot = dwnTokenSlot.Value + 1;
        var token = txtTestToken.Value.Trim();
        // Emptied before the store is tried, so the token leaves the field even when keeping it
        // fails.
        txtTestToken.Value = string.Empty;
        // On failure the method stops here, and the player fields and button captions stay as they
        // were. An empty token is passed on too, and success is then reported as a removal.
        if (!_tokens.Set(slot, token))
        {
            ConsolePage.Show(lblStatus, $"Player {slot} token could not be kept (see the log)", DebugColors.Red);
            return;
        }

        // Reads the store again so that the switch buttons use the new token at once, without
        // reopening the screen.
        ReadTestTokens();
        ConsolePage.Show(lblStatus, token.Length == 0 ? $"Player {slot} token removed" : $"Player {slot} token kept: {ConsoleText.Masked(token)}", DebugColors.White);
    }

    private void SwitchToPlayer(int slot)
    {
        // The last arm stands for slot 4; the four callers pass only 1 to 4.
        var token = slot switch
        {
            1 => player1Token,
            2 => player2Token,
            3 => player3Token,
            _ => player4Token,
        };
        // Checked before SetToken, so the client keeps its present token when the slot has none.
        if (token.Trim().Length == 0)
        {
            ConsolePage.Show(lblStatus, $"No token kept for player {slot}: type it in the token field and keep it", DebugColors.Red);
            return;
        }

        // The token must be set before the load, so that the match is requested as the chosen
        // account.
        vestra.SetToken(token.Trim());
        GetMatch();
    }

    /// <summary>
    /// Copies the kept tokens into the player fields and rewrites the button captions to match;
    /// runs at Start and after each token successfully kept or removed.
    /// </summary>
    private void ReadTestTokens()
    {
        player1Token = _tokens.Get(1);
        player2Token = _tokens.Get(2);
        player3Token = _tokens.Get(3);
        player4Token = _tokens.Get(4);
        string[] tokens = [player1Token, player2Token, player3Token, player4Token];
        for (var i = 0; i < _switchButtons.Length; i++)
        {
            // For player 2, a ten-character token shows as "Player 2 ****" followed by its last
            // four characters, and an empty one as "Player 2 (no token)".
            var caption = tokens[i].Length == 0 ? $"Player {i + 1} (no token)" : $"Player {i + 1} {ConsoleText.Masked(tokens[i])}";
            // Relies on each button's owner having a child named "Label" with a Text on it; if
            // either were absent, this line would throw.
            _switchButtons[i].Owner.FindChild("Label")!.GetComponent<Text>()!.Value = caption;
        }
    }
}
