/*
 * Puts the service's friendship calls behind buttons so that a developer can try them one at a
 * time. Build creates the page, a VestraOnlineSDK client of its own and the widgets, and Start
 * then hands the toggle's mode to that client. A handler checks what was typed where that is
 * needed, starts one client call and reports from the Then callback. The outcomes share one status
 * label, so a later answer overwrites an earlier one. NoAnswer stands first in these callbacks;
 * past it the answer is known not to be null.
 */
using System.Globalization;
using Models.Friends;
using Models.Match;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Platform;
using OnlineSDK;

namespace Stackline.Game.DebugConsole;

/// <summary>Friends by hand: send a request, list, accept or reject requests, list friends, create a match with friends.</summary>
public sealed class OnlineDebugFriends : ConsoleScreen
{
    /// <summary>
    /// The public fields are filled by Build once the component exists; null! only quiets the
    /// compiler, so Build must have run before Start or a handler uses them.
    /// </summary>
    public VestraOnlineSDK vestra = null!;
    public TextInput txtNameOrEmail = null!;
    public TextInput txtFriendshipRequestId = null!;
    public TextInput txtFriendsToInviteToMatch = null!;
    public Text lblStatus = null!;
    public Toggle tglProductionMode = null!;

    /// <summary>
    /// Handlers are bound before the fields they read are assigned, which works because they look
    /// at those fields only when pressed.
    /// </summary>
    public static OnlineDebugFriends Build(Scene scene, GameContext context)
    {
        var page = ConsolePage.Create(scene, "Friends");
        var s = page.Canvas.AddComponent<OnlineDebugFriends>();
        s.vestra = page.Canvas.CreateChild("VestraOnlineSDK").AddComponent<VestraOnlineSDK>();
        page.Nav("GoToMainMenu", "< Console", s.GoToMainMenu);
        page.Nav("GoToGameMenu", "Game menu", s.GoToGameMenu);

        s.txtNameOrEmail = page.Field("txtNameOrEmail", "Display name or e-mail");
        page.Action("SendFriendshipRequest", "Send request", s.SendFriendshipRequest);
        page.Action("GetFriendshipRequests", "Requests", s.GetFriendshipRequests);
        s.txtFriendshipRequestId = page.Field("txtFriendshipRequestId", "Request id");
        page.Action("AcceptFriendshipRequest", "Accept", s.AcceptFriendshipRequest);
        page.Action("RejectFriendshipRequest", "Reject", s.RejectFriendshipRequest);
        page.Action("GetFriendsList", "Friends", s.GetFriendsList);
        s.txtFriendsToInviteToMatch = page.Field("txtFriendsToInviteToMatch", "User ids to invite (12, 7)");
        page.Action("CreateMatchWithFriends", "Match with friends", s.CreateMatchWithFriends);
        s.tglProductionMode = page.Toggle("tglProductionMode", "Production");
        // The listener drops the value it is given, since the handler reads the toggle itself.
        s.tglProductionMode.OnValueChanged.AddListener(_ => s.OnTglModeValueChanged());
        s.lblStatus = page.Label("lblStatus");
        return s;
    }

    protected override void Start()
    {
        lblStatus.Color = DebugColors.Gray;
        vestra.SetMode(tglProductionMode.IsOn);
        // Appended with +=, so text the label already holds stays in front of the token line.
        lblStatus.Value += TokenLine.For(vestra.GetToken());
    }

    public void GoToMainMenu() => Open(ConsoleScenes.Main);

    public void OnTglModeValueChanged()
    {
        // The mode goes first, so that httpBasePath is read after the change. Only the text is
        // assigned below, not the label's colour.
        vestra.SetMode(tglProductionMode.IsOn);
        lblStatus.Value = "URL: " + vestra.httpBasePath;
    }

    public void SendFriendshipRequest()
    {
        // A field of blanks names nobody either: the client trims it to nothing.
        if (string.IsNullOrWhiteSpace(txtNameOrEmail.Value))
        {
            ConsolePage.Show(lblStatus, "Input some display name or email", DebugColors.Red);
            return;
        }

        vestra.SendFriendshipRequest(txtNameOrEmail.Value).Then(answer =>
        {
            if (NoAnswer(answer))
            {
                return;
            }

            Engine.Log.Info("Response: " + answer);
            // The raw status is printed in either case; only INVITATION_SENT turns the line green.
            ConsolePage.Show(
                lblStatus,
                "Friendship request sent: Response received " + answer!.status,
                answer.status == VestraOnlineSDK.INVITATION_SENT ? DebugColors.Green : DebugColors.Red);
        });
    }

    public void GetFriendshipRequests() => vestra.GetFriendshipRequests().Then(answer =>
    {
        if (NoAnswer(answer))
        {
            return;
        }

        Engine.Log.Info("Friendship requests: " + answer);
        // A missing list counts as an empty one, so both read "None".
        var requests = answer!.unrejected_requests ?? [];
        // Request 5 from Ace#12 becomes "ID: 5 (Ace#12)" on its own line; one without a sender
        // becomes "ID: 5 (#)" instead of failing.
        var lines = requests.Length == 0
            ? "None"
            : string.Concat(requests.Select(r => $"\nID: {r.id} ({r.from_user?.first_name}#{r.from_user?.last_name})"));
        ConsolePage.Show(lblStatus, "Available requests: " + lines, DebugColors.Cyan);
    });

    public void AcceptFriendshipRequest() => SetFriendshipRequestStatus("accept");

    public void RejectFriendshipRequest() => SetFriendshipRequestStatus("reject");

    /// <summary>Answers the request whose id is typed; an empty or non-numeric id is refused before any call.</summary>
    public void SetFriendshipRequestStatus(string action)
    {
        var text = txtFriendshipRequestId.Value.Trim();
        if (text.Length == 0)
        {
            ConsolePage.Show(lblStatus, "Input a Request ID", DebugColors.Red);
            return;
        }

        // Only a leading sign is allowed beside the digits: "-3" passes, while "4.0", "1,000" and
        // a number too large for an int are refused.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
        {
            ConsolePage.Show(lblStatus, "Input a Valid Request ID", DebugColors.Red);
            return;
        }

        Engine.Log.Info("Request ID: " + id);
        vestra.SetFriendshipRequestStatus(id, action).Then(answer =>
        {
            if (NoAnswer(answer))
            {
                return;
            }

            Engine.Log.Info(answer!.ToString());
            // The message follows the status in the answer, not the button pressed; a status other
            // than these two is shown as it came, in red.
            if (answer.status == VestraOnlineSDK.REQUEST_ACCEPTED)
            {
                ConsolePage.Show(lblStatus, "Request accepted", DebugColors.Green);
            }
            else if (answer.status == VestraOnlineSDK.REQUEST_REJECTED)
            {
                ConsolePage.Show(lblStatus, "Request rejected", DebugColors.Green);
            }
            else
            {
                ConsolePage.Show(lblStatus, "Request with error: " + answer.status, DebugColors.Red);
            }
        });
    }

    public void GetFriendsList() => vestra.GetFriendsList().Then(answer =>
    {
        if (NoAnswer(answer))
        {
            return;
        }

        Engine.Log.Info(answer!.ToString());
        var friends = answer.friends ?? [];
        var lines = friends.Length == 0
            ? "\nYou have no friends"
            : string.Concat(friends.Select(f => $"\nUser ID: {f.id} ({f.first_name}#{f.last_name})"));
        ConsolePage.Show(lblStatus, "Your friends: " + lines, DebugColors.Cyan);
    });

    /// <summary>A match with the user ids typed in the invite field (numbers only, 0 and words dropped), one seat each and one for the caller.</summary>
    public void CreateMatchWithFriends()
    {
        // "12, 7, x, 0" gives 12 and 7, hence a room_size of 3: two guests and the caller. An
        // empty field gives no ids and a room_size of 1.
        var ids = ConsoleText.InvitedIds(txtFriendsToInviteToMatch.Value);
        Engine.Log.Info("Received friends: " + string.Join(",", ids));
        var request = new MatchWithFriendsRequest
        {
            game_id = VestraOnlineSDK.GAME_ID,
            game_version = 1,
            game_mode = MatchDetail.GameMode.Normal,
            room_size = ids.Count + 1,
            current_gamestate_hashed = string.Empty,
            actions = string.Empty,
            friends_to_invite = [.. ids],
        };
        vestra.CreateMatchWithFriends(request).Then(answer =>
        {
            if (!NoAnswer(answer))
            {
                ConsolePage.Show(lblStatus, $"Status: {answer!.status} Match ID: {answer.match_id}", DebugColors.Green);
            }
        });
    }

    // Every call of this screen that ends without an answer says so in the same words.
    private bool NoAnswer(object? answer)
    {
        // Takes object? so that one check serves the different answer types. On true the label is
        // already written and the caller only has to return; the compiler cannot link false to a
        // non-null answer, hence the answer! in the callers.
        if (answer != null)
        {
            return false;
        }

        ConsolePage.Show(lblStatus, "Connection error", DebugColors.Red);
        return true;
    }
}
