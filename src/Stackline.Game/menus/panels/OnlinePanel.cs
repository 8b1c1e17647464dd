/*
 * Builds the online lobby as one card with four button groups (choice, create, join, wait) and the
 * lines they share: heading, code or code field, sign and status. Clicks call MatchCreator, which
 * is handed the widgets it works with, while LobbyPanelView is handed the creator, the groups and
 * the lines. Build makes the widgets, wires the listeners, registers a layout callback and then
 * lets OnlinePanelExtras add its controls. That step has to come last, because the layout it
 * registers reads positions and sizes set by this panel's callback.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Online;
using Stackline.Game.Ui;

namespace Stackline.Game.Menus;

/// <summary>
/// The online lobby: create a room (its code shown large, the second player's sign, start) or join one by its
/// code (the field, join, the waiting screen), with a line that tells what is going on and the last room's code.
/// </summary>
public static class OnlinePanel
{
    /// <summary>
    /// Extras is still null on the copy handed to OnlinePanelExtras.Add; only the copy that leaves
    /// Build carries it.
    /// </summary>
    public sealed record Controls(MatchCreator Creator, Button Create, Button Join, Button Start, Button CancelCreate, TextInput CodeField, Button JoinRoom, Button BackFromJoin, Button CancelWait, Text Code, Text Status)
    {
        /// <summary>The creation screen's retry button, shown when sign-in or creation gave up.</summary>
        public Button? RetryCreate { get; init; }

        /// <summary>The line above the code: what this screen of the lobby is.</summary>
        public Text? Heading { get; init; }

        /// <summary>Watch, play anyone, Copy, Paste and the spectators' switch.</summary>
        public OnlinePanelExtras.Controls? Extras { get; init; }
    }

    public static SubPanel Build(MenuScene m, out Controls controls)
    {
        var p = SubPanel.Create(m, "OnlinePanel", "^mm_online_title", Size);
        var kit = m.Kit;
        var card = p.Card;
        var creator = p.Root.AddComponent<MatchCreator>();
        var heading = kit.Label(card, "Heading", "^lobby_choose", 48f, MenuArt.Muted);

        var code = kit.Value(card, "RoomCode", string.Empty, 170f, MenuArt.Accent);
        var sign = kit.Label(card, "SecondPlayer", "^lobby_second_player_sign", 44f, MenuArt.Ink);
        // Made as a Label with an empty key, not as a Value like the code, because the view is
        // handed its LocalizedText below.
        var status = kit.Label(card, "Status", string.Empty, 40f, MenuArt.Ink);
        status.WordWrap = true;

        var choice = Group(card, "Choice");
        var create = kit.TextButton(choice, "Create", "^lobby_create");
        var join = kit.TextButton(choice, "Join", "^lobby_join");
        var lastRow = choice.CreateChild("LastRoomRow");
        var lastLabel = kit.Label(lastRow, "LastRoomLabel", "^lobby_last_room", 40f, MenuArt.Muted, TextAlign.MiddleRight);
        var last = kit.Value(lastRow, "LastRoom", string.Empty, 40f, MenuArt.Accent, TextAlign.MiddleLeft);

        var createGroup = Group(card, "Create");
        var start = kit.TextButton(createGroup, "Start", "^lobby_start");
        var cancelCreate = kit.TextButton(createGroup, "Cancel", "^lobby_cancel", back: true);
        var retryCreate = kit.TextButton(createGroup, "Retry", "^lobby_retry");

        var joinGroup = Group(card, "Join");
        // The field is a child of the card, not of joinGroup: it takes the code's place above the
        // buttons, and the view gets it separately as codeField.
        var field = CodeField(kit, card);
        var joinRoom = kit.TextButton(joinGroup, "JoinRoom", "^lobby_join_room");
        var backFromJoin = kit.TextButton(joinGroup, "Back", "^lobby_back", back: true);
        var retryJoin = kit.TextButton(joinGroup, "Retry", "^lobby_retry");

        var waitGroup = Group(card, "Wait");
        var cancelWait = kit.TextButton(waitGroup, "Cancel", "^lobby_cancel", back: true);

        creator.roomIdContainer = code;
        creator.StartMatchButton = start;
        creator.player2Representation = sign.Owner;
        creator.joinMatchField = field;
        creator.JoinButton = joinRoom;
        creator.previousID = last;

        // MatchCreationMode comes before CreateMatch, so the creation screen is chosen before the
        // request starts.
        create.OnClick.AddListener(() =>
        {
            creator.MatchCreationMode();
            creator.CreateMatch();
        });
        // The field is emptied on the way in, so a code typed on an earlier visit is not left in
        // it.
        join.OnClick.AddListener(() =>
        {
            field.Value = string.Empty;
            creator.MatchJoinMode();
        });
        start.OnClick.AddListener(creator.StartTheMatch);
        retryCreate.OnClick.AddListener(creator.Retry);
        retryJoin.OnClick.AddListener(creator.Retry);
        cancelCreate.OnClick.AddListener(creator.MatchNotMade);
        joinRoom.OnClick.AddListener(() =>
        {
            creator.joinMatch();
            // The outcome of joinMatch is read back from the creator: the waiting screen opens
            // only if the join screen is still current and the status is Joining. With any other
            // status the player stays on the screen joinMatch left them on.
            if (creator.current == MatchCreator.screen.JoinMatch && creator.status == LobbyStatus.Joining)
            {
                creator.JoinInProgressMode();
            }
        });
        backFromJoin.OnClick.AddListener(creator.MenuMode);
        cancelWait.OnClick.AddListener(creator.MatchNotMade);

        // Leaving the lobby for the main menu cancels whatever room this device holds.
        p.Back.OnClick.AddListener(() =>
        {
            // Only the creation and waiting screens go through MatchNotMade; from the choice or
            // join screen there is just the change of mode. MenuMode follows in both cases, after
            // the cancel, so the lobby is left in its menu mode.
            if (creator.current is MatchCreator.screen.MatchCreation or MatchCreator.screen.JoinInProgress)
            {
                creator.MatchNotMade();
            }

            creator.MenuMode();
        });

        var view = p.Root.AddComponent<LobbyPanelView>();
        view.creator = creator;
        view.choiceGroup = choice;
        view.createGroup = createGroup;
        view.joinGroup = joinGroup;
        view.waitGroup = waitGroup;
        view.codeShown = code.Owner;
        view.codeField = field.Owner;
        view.lastRoomRow = lastRow;
        view.secondPlayerSign = sign.Owner;
        view.heading = heading.Owner.GetComponent<LocalizedText>();
        view.statusLine = status.Owner.GetComponent<LocalizedText>();
        // The two lists belong together: each retry button is laid out in the same row as Start or
        // JoinRoom, so one has to be hidden while the other shows. The retry buttons begin hidden.
        view.retryButtons.AddRange([retryCreate.Owner, retryJoin.Owner]);
        view.replacedByRetry.AddRange([start.Owner, joinRoom.Owner]);
        retryCreate.Owner.SetActive(false);
        retryJoin.Owner.SetActive(false);

        m.Layout.Add(f =>
        {
            var size = Size(f);
            // Shrinks heights and some gaps when the card is lower than 1060. In portrait 860 /
            // 840 is capped at 1; in landscape 780 / 840 gives about 0.93, so a button is about
            // 121 high instead of 130.
            var k = MathF.Min(1f, (size.Y - 220f) / 840f);
            var inner = size.X - 100f;
            var buttonWidth = MathF.Min(760f, size.X - 120f);
            var buttonHeight = 130f * k;

            // Top to bottom: the heading, the code (or its field), the sign, the message, then the screen's buttons.
            var y = SubPanel.ContentTop(size);
            // From here y is the top edge of the next free strip, while Place is given centres,
            // hence the half heights. In portrait, counted from the content top T, the code is
            // centred at T - 175, the sign at T - 305, the message at T - 395, and the buttons
            // begin at T - 465.
            MenuLayout.Place(heading.Owner, 0f, y - 30f, inner, 90f);
            y -= 85f;
            var codeHeight = 180f * k;
            MenuLayout.Place(code.Owner, 0f, y - (codeHeight / 2f), inner, codeHeight);
            // Same centre and height as the code, so only one of the two can be shown at a time.
            MenuLayout.Place(field.Owner, 0f, y - (codeHeight / 2f), MathF.Min(560f, inner), codeHeight);
            y -= codeHeight + 10f;
            MenuLayout.Place(sign.Owner, 0f, y - 30f, inner, 60f);
            y -= 70f;
            var statusHeight = 100f * k;
            MenuLayout.Place(status.Owner, 0f, y - (statusHeight / 2f), inner, statusHeight);
            y -= statusHeight + (20f * k);

            // Each screen's buttons in a group of their own under the message, one row each.
            var rows = new[] { y - (buttonHeight / 2f), y - (buttonHeight * 1.5f) - (20f * k) };
            var groupTop = y;
            var groupHeight = (buttonHeight * 2f) + (20f * k);
            // The three groups lie on top of each other, so no more than one may be active; each
            // has room for two rows and the gap between them.
            foreach (var group in new[] { createGroup, joinGroup, waitGroup })
            {
                MenuLayout.Place(group, 0f, groupTop - (groupHeight / 2f), buttonWidth, groupHeight);
            }

            PlaceIn(start, rows[0], buttonWidth, buttonHeight, groupTop, groupHeight);
            PlaceIn(retryCreate, rows[0], buttonWidth, buttonHeight, groupTop, groupHeight);
            PlaceIn(retryJoin, rows[0], buttonWidth, buttonHeight, groupTop, groupHeight);
            PlaceIn(cancelCreate, rows[1], buttonWidth, buttonHeight, groupTop, groupHeight);
            PlaceIn(joinRoom, rows[0], buttonWidth, buttonHeight, groupTop, groupHeight);
            PlaceIn(backFromJoin, rows[1], buttonWidth, buttonHeight, groupTop, groupHeight);
            // The waiting screen has a single button, which takes the first row and leaves the
            // second empty.
            PlaceIn(cancelWait, rows[0], buttonWidth, buttonHeight, groupTop, groupHeight);

            // The first screen has no code or message: its two ways in and the last room fill the card's middle.
            var choiceTop = SubPanel.ContentTop(size) - 120f;
            var choiceHeight = (buttonHeight * 2f) + (40f * k) + 80f;
            MenuLayout.Place(choice, 0f, choiceTop - (choiceHeight / 2f), buttonWidth, choiceHeight);
            PlaceIn(create, choiceTop - (buttonHeight / 2f), buttonWidth, buttonHeight, choiceTop, choiceHeight);
            PlaceIn(join, choiceTop - (buttonHeight * 1.5f) - (20f * k), buttonWidth, buttonHeight, choiceTop, choiceHeight);
            var rowY = choiceTop - (buttonHeight * 2f) - (40f * k) - 30f;
            // This place is provisional: the callback registered by OnlinePanelExtras moves the
            // row further down to make space for its Watch and Anyone buttons.
            PlaceIn(lastRow, rowY, buttonWidth, 56f, choiceTop, choiceHeight);
            // Two halves with a gap of 10: at a width of 760 the label spans -375 to -5 and the
            // code 5 to 375, so the right-aligned and left-aligned texts meet in the middle.
            MenuLayout.Place(lastLabel.Owner, -buttonWidth / 4f, 0f, (buttonWidth / 2f) - 10f, 56f);
            MenuLayout.Place(last.Owner, buttonWidth / 4f, 0f, (buttonWidth / 2f) - 10f, 56f);
        });

        // Set in two steps, because Add needs the room's controls while Extras exists only once
        // Add has returned.
        controls = new Controls(creator, create, join, start, cancelCreate, field, joinRoom, backFromJoin, cancelWait, code, status) { RetryCreate = retryCreate, Heading = heading };
        controls = controls with { Extras = OnlinePanelExtras.Add(m, p.Root, card, controls, choice, createGroup, lastRow, view) };
        return p;
    }

    private static ScreenObject Group(ScreenObject card, string name) => card.CreateChild(name);

    /// <summary>Places a group's child at the card height <paramref name="y"/>, the group's top being at <paramref name="groupTop"/>.</summary>
    private static void PlaceIn(Component child, float y, float width, float height, float groupTop, float groupHeight) =>
        PlaceIn(child.Owner, y, width, height, groupTop, groupHeight);

    /// <summary>
    /// Turns a height on the card into one relative to the group's centre, which lies half of
    /// groupHeight below groupTop. In portrait (buttons 130, gap 20, group 280) the first row's
    /// centre is 65 below the top and comes out at 75; the second, 215 below, comes out at -75.
    /// </summary>
    private static void PlaceIn(ScreenObject child, float y, float width, float height, float groupTop, float groupHeight) =>
        MenuLayout.Place(child, 0f, y - (groupTop - (groupHeight / 2f)), width, height);

    private static TextInput CodeField(MenuKit kit, ScreenObject parent)
    {
        var o = parent.CreateChild("CodeField");
        // A light field: the typed code in the dark ink of the backdrop (the menus' light ink vanished on it).
        var back = kit.Sliced(o, "Panel", Color.White, 0.8f);
        var text = kit.Value(o, "Text", string.Empty, 120f, MenuArt.Backdrop);
        text.Owner.Rect.Stretch(16f);
        var input = o.AddComponent<TextInput>();
        input.TextComponent = text;
        input.TargetGraphic = back;
        input.CharacterLimit = 8;
        return input;
    }

    /// <summary>
    /// OnlinePanelExtras repeats these numbers (1000 wide, 1080 or 1000 high) in its own layout, so
    /// a change here has to be made there too.
    /// </summary>
    private static Vector2 Size(LayoutFrame f) => new(SubPanel.CardWidth(f, 1000f), f.Portrait ? 1080f : 1000f);
}
