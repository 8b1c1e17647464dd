/*
 * Drives the online service by hand from one page: a button calls a method of the SDK component,
 * and the callback given to Then writes the outcome to a label. Build must finish before Start
 * runs, because Start uses the SDK, toggle and labels that Build stores. Update polls the realtime
 * channel each frame, and OnDestroy closes it if this screen asked for it. Account, connection and
 * version results share one label, match results a second and channel results a third, so a later
 * answer replaces an earlier one.
 */
using Models.Match;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Platform;
using OnlineSDK;

namespace Stackline.Game.DebugConsole;

/// <summary>
/// Login and matchmaking by hand: test the connection, create an account, log in and out, create, join and list
/// matches, compare the game's version with the service's, open the store page and listen to the lobby's channel.
/// </summary>
public sealed class OnlineDebugMatchmaking : ConsoleScreen
{
    public VestraOnlineSDK vestra = null!;
    /// <summary>
    /// Grows for a notice of any kind, because it is raised before the kind is checked.
    /// </summary>
    public int webSocketMessageCounter;
    public TextInput txtLoginEmail = null!;
    public TextInput txtLoginPassword = null!;
    public TextInput txtNewUserEmail = null!;
    public TextInput txtNewUserPassword = null!;
    public TextInput txtNewUserDisplayName = null!;
    public Text lblLoginStatus = null!;
    public Text lblMatchmakingStatus = null!;
    public Text lblWebSocketStatus = null!;
    public Text nombreUsuario = null!;
    public Toggle tglProductionMode = null!;

    private ConsoleSettings _settings = new();
    /// <summary>
    /// Set when the lobby channel is asked for and never cleared, so it records the request and not
    /// whether the channel is open now.
    /// </summary>
    private bool _openedRealtime;

    public static OnlineDebugMatchmaking Build(Scene scene, GameContext context)
    {
        // Buttons can be wired before the labels exist, because a handler reads its fields only
        // when it runs.
        var page = ConsolePage.Create(scene, "Login & Matchmaking");
        var s = page.Canvas.AddComponent<OnlineDebugMatchmaking>();
        s.vestra = page.Canvas.CreateChild("VestraOnlineSDK").AddComponent<VestraOnlineSDK>();
        // Without registered settings a default object stands in, so the handlers need no null
        // check on _settings.
        s._settings = context.Engine.Services.Find<ConsoleSettings>() ?? new ConsoleSettings();
        page.Nav("GoToMainMenu", "< Console", s.GoToMainMenu);
        page.Nav("GoToIngame", "In-game >", s.GoToIngame);
        page.Nav("GoToGameMenu", "Game menu", s.GoToGameMenu);

        s.txtLoginEmail = page.Field("txtLoginEmail", "Login e-mail");
        s.txtLoginPassword = page.Field("txtLoginPassword", "Login password", secret: true);
        page.Action("LoginAsUser", "Login", s.LoginAsUser);
        page.Action("Logout", "Logout", s.Logout);
        s.txtNewUserEmail = page.Field("txtNewUserEmail", "New user e-mail");
        s.txtNewUserPassword = page.Field("txtNewUserPassword", "New user password", secret: true);
        s.txtNewUserDisplayName = page.Field("txtNewUserDisplayName", "New user display name");
        page.Action("CreateUser", "Create user", s.CreateUser);
        page.Action("TestConnection", "Test connection", s.TestConnection);
        page.Action("TestConnectionWithToken", "Test token", s.TestConnectionWithToken);
        page.Action("Create2PlayersMatch", "New 2P match", s.Create2PlayersMatch);
        page.Action("Create3PlayersMatch", "New 3P match", s.Create3PlayersMatch);
        page.Action("Create4PlayersMatch", "New 4P match", s.Create4PlayersMatch);
        page.Action("Create2Players2BotsMatch", "New 2P + 2 bots", s.Create2Players2BotsMatch);
        page.Action("JoinMatch", "Join match", s.JoinMatch);
        page.Action("GetJoinedMatches", "Joined matches", s.GetJoinedMatches);
        page.Action("btnGetVersion", "Check version", s.btnGetVersion);
        page.Action("btnGoToStore", "Store page", s.btnGoToStore);
        page.Action("ConnectToWebSocket", "Lobby channel", s.ConnectToWebSocket);
        s.tglProductionMode = page.Toggle("tglProductionMode", "Production");
        // The new value is dropped here because the handler reads the toggle itself.
        s.tglProductionMode.OnValueChanged.AddListener(_ => s.OnTglModeValueChanged());

        s.lblLoginStatus = page.Label("lblLoginStatus", 1.3f);
        s.lblMatchmakingStatus = page.Label("lblMatchmakingStatus");
        s.lblWebSocketStatus = page.Label("lblWebSocketStatus", 0.7f);
        s.nombreUsuario = page.Label("nombreUsuario", 0.4f);
        return s;
    }

    protected override void Start()
    {
        webSocketMessageCounter = 0;
        ConsolePage.Show(lblLoginStatus, "Status: NOT logged in", DebugColors.Gray);
        ConsolePage.Show(lblMatchmakingStatus, string.Empty, DebugColors.Gray);
        ConsolePage.Show(lblWebSocketStatus, "Status: NOT Connected", DebugColors.Gray);
        // The listener answers changes of the toggle, so its initial state has to be applied here.
        vestra.SetMode(tglProductionMode.IsOn);
        // Appended, not shown anew, so the status written above stays in front of the token line.
        lblLoginStatus.Value += TokenLine.For(vestra.GetToken());
    }

    /// <summary>
    /// RealtimePoll writes connects and disconnects to the label itself; the callback here gets the
    /// queued notices.
    /// </summary>
    protected override void Update(float deltaTime) =>
        RealtimePoll.Run(vestra, lblWebSocketStatus, notice =>
        {
            webSocketMessageCounter++;
            // Other notices are counted but leave the label alone, so its number can jump: after
            // "WS #1", two other notices and a lobby update give "WS #4".
            if (notice == VestraOnlineSDK.WS_LOBBY_UPDATED)
            {
                ConsolePage.Show(lblWebSocketStatus, $"WS #{webSocketMessageCounter} / Received a Lobby Update", DebugColors.Cyan);
            }
        });

    protected override void OnDestroy()
    {
        // A screen that never asked for the channel has nothing to close.
        if (_openedRealtime)
        {
            vestra.WebSocketsClose();
        }
    }

    public void GoToIngame() => Open(ConsoleScenes.InGameFromMatchmaking);

    public void GoToMainMenu() => Open(ConsoleScenes.Main);

    public void OnTglModeValueChanged()
    {
        // The mode is set before the path is read, so the label shows the path in force after the
        // switch. The assignment replaces the whole text, the token line included.
        vestra.SetMode(tglProductionMode.IsOn);
        lblLoginStatus.Value = "URL: " + vestra.httpBasePath;
    }

    public void TestConnection() => vestra.TestConnection().Then(ok => ConsolePage.Show(
        lblLoginStatus,
        ok ? "Status: Connection OK" : "Status: No connection, check your Internet",
        ok ? DebugColors.Green : DebugColors.Red));

    /// <summary>
    /// A false result does not tell an unreachable service from a refused token, so the message
    /// names both.
    /// </summary>
    public void TestConnectionWithToken() => vestra.TestConnectionWithToken().Then(ok => ConsolePage.Show(
        lblLoginStatus,
        ok ? "Status: Connection with token OK" : "Status: No connection or wrong token",
        ok ? DebugColors.Green : DebugColors.Red));

    /// <summary>
    /// Sends the three fields as typed, with no check here; the service's status decides what is
    /// shown.
    /// </summary>
    public void CreateUser() =>
        vestra.RegisterNewUser(txtNewUserEmail.Value, txtNewUserPassword.Value, txtNewUserDisplayName.Value).Then(answer =>
        {
            // Without an answer there is no status to show, so the label keeps its last text.
            if (answer == null)
            {
                return;
            }

            if (answer.status == VestraOnlineSDK.USER_CREATED_SUCCESSFULLY)
            {
                ConsolePage.Show(lblLoginStatus, "Status: User created", DebugColors.Green);
            }
            else
            {
                // The details are joined with no separator, and a missing list adds nothing: "a"
                // and "b" read "ab" after the status.
                ConsolePage.Show(lblLoginStatus, "Status: " + answer.status + " " + string.Concat(answer.status_detail ?? []), DebugColors.Red);
            }
        });

    public void LoginAsUser() => vestra.Login(txtLoginEmail.Value, txtLoginPassword.Value).Then(ok =>
    {
        // On failure the text is built from LastFailure, read when the callback runs.
        ConsolePage.Show(
            lblLoginStatus,
            ok ? "Status: Valid login, token saved" : ConsoleText.LoginFailure(vestra.LastFailure),
            ok ? DebugColors.Green : DebugColors.Red);
        // Logs the outcome alone, keeping the e-mail and password out of the log.
        Engine.Log.Info("Response: " + (ok ? "True" : "False"));
    });

    public void Logout()
    {
        vestra.Logout();
        ConsolePage.Show(lblLoginStatus, "Status: Token forgotten", DebugColors.Gray);
    }

    public void Create2PlayersMatch() => CreateMatch(2, false);

    public void Create3PlayersMatch() => CreateMatch(3, false);

    public void Create4PlayersMatch() => CreateMatch(4, false);

    public void Create2Players2BotsMatch() => CreateMatch(2, true);

    /// <summary>A password-protected match for this many people, with two bots when asked; every size reads "2P" on success.</summary>
    public void CreateMatch(int humanPlayersNum, bool hasBots)
    {
        // The request carries the room password, so nothing is sent without one; the check has
        // already shown the reason.
        if (!RoomPasswordSet())
        {
            return;
        }

        // The array gives both the bots and their share of the room: (2, true) makes a room of 2 +
        // 2 = 4, (3, false) one of 3 + 0 = 3.
        int[] bots = hasBots ? [1, 2] : [];
        var request = new MatchCreationRequest
        {
            game_id = VestraOnlineSDK.GAME_ID,
            game_version = 1,
            game_mode = MatchDetail.GameMode.Normal,
            has_password = true,
            password = _settings.RoomPassword,
            bots = bots,
            room_size = humanPlayersNum + bots.Length,
            current_gamestate_hashed = string.Empty,
            actions = string.Empty,
        };

        // Only a success step: a creation the service refuses is logged by the client and shows nothing here.
        vestra.CreateMatch(request).Then(answer =>
        {
            Engine.Log.Info("Response: " + answer);
            ConsolePage.Show(lblMatchmakingStatus, "2P New Match created", DebugColors.Green);
        });
    }

    /// <summary>Joins the last of the available matches with the debug room password.</summary>
    public void JoinMatch()
    {
        if (!RoomPasswordSet())
        {
            return;
        }

        // Two calls in a row: the join is sent from the list's callback, because the match id
        // comes from that list.
        vestra.GetAvailableMatches().Then(list =>
        {
            if (list == null)
            {
                return;
            }

            Engine.Log.Info(list.ToString());
            // Covers a missing array as well as an empty one, so the index from the end below has
            // an element to reach.
            if (list.matches == null || list.matches.Length == 0)
            {
                lblMatchmakingStatus.Value = "No available matches";
                return;
            }

            // Kept in a local so the inner callback can name the match it asked for: from ids 7, 8
            // and 9, it joins and reports 9.
            var id = list.matches[^1].id;
            var request = new MatchJoinRequest { match_id = id, password = _settings.RoomPassword, game_version = 1 };
            vestra.JoinMatch(request).Then(answer =>
            {
                if (answer != null)
                {
                    ConsolePage.Show(lblMatchmakingStatus, "Match ID " + id + " Status: " + answer.status, DebugColors.White);
                }
            });
        });
    }

    public void GetJoinedMatches() => vestra.GetJoinedMatches().Then(list =>
    {
        if (list == null)
        {
            return;
        }

        // A missing array counts as zero, the same as an empty one.
        var count = list.matches?.Length ?? 0;
        if (count == 0)
        {
            ConsolePage.Show(lblMatchmakingStatus, "No joined matches", DebugColors.Gray);
        }
        else
        {
            ConsolePage.Show(lblMatchmakingStatus, "You have " + count + " match(es) already started", DebugColors.Cyan);
        }
    });

    /// <summary>Compares the game's own version, as one integer, with the newest the service knows.</summary>
    public void btnGetVersion() => vestra.GetCurrentVersion().Then(answer =>
    {
        // No answer means no number to compare, so the failure text is shown and the verdict
        // skipped.
        if (answer == null)
        {
            ConsolePage.Show(lblLoginStatus, ConsoleText.VersionCheckFailure(vestra.LastFailure), DebugColors.Red);
            return;
        }

        var mine = ConsoleText.VersionNumber(AppVersion.Text);
        var line = $"Your version: {mine} Version from Server: {answer.current_version}";
        Engine.Log.Info(line);
        lblLoginStatus.Value = line + "\n";
        // Only a strictly lower number asks for an update: 12 against 13 does, while 13 against
        // 13, or 14 against 13, reads as up to date.
        var verdict = mine < answer.current_version ? "You don't have the must current version. Update it!" : "Your version is up to date";
        Engine.Log.Info(verdict);
        // Added to the line written above, so both numbers stay visible over the verdict.
        lblLoginStatus.Value += verdict;
    });

    public void btnGoToStore()
    {
        // An empty link stops here with a warning that names the settings file to edit.
        var link = _settings.StoreLink;
        if (link.Length == 0)
        {
            Engine.Log.Warning($"No store link set ({ConsoleSettings.FileName})");
            return;
        }

        // With no link opener registered, the press does nothing.
        Engine.Services.Find<ILinkOpener>()?.Open(link);
    }

    public void ConnectToWebSocket()
    {
        // Set before connecting, so leaving the screen while the attempt is still under way also
        // closes the channel.
        _openedRealtime = true;
        // The channel name is built from the game's id: an id of 5 would give "lobby_5".
        vestra.ConnectToWebSocket($"lobby_{VestraOnlineSDK.GAME_ID}");
        ConsolePage.Show(lblWebSocketStatus, "Trying to connect to WS", DebugColors.Gray);
    }

    // Without the password setting no debug match can be made or joined; say so where the developer pressed.
    private bool RoomPasswordSet()
    {
        // Callers must return on false; the message has then been logged and shown on the
        // matchmaking label.
        if (_settings.HasRoomPassword)
        {
            return true;
        }

        var message = $"No debug room password: set \"roomPassword\" (three digits) in {ConsoleSettings.FileName}";
        Engine.Log.Error(message);
        ConsolePage.Show(lblMatchmakingStatus, message, DebugColors.Red);
        return false;
    }
}
