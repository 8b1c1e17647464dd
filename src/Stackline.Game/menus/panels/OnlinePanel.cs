using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Online;

namespace Stackline.Game.Menus;

/// <summary>
/// The online lobby: create a room (its code shown large, the second player's sign, start) or join one by its
/// code (the field, join, the waiting screen), with a line that tells what is going on and the last room's code.
/// </summary>
public static class OnlinePanel
{
    public sealed record Controls(MatchCreator Creator, Button Create, Button Join, Button Start, Button CancelCreate, TextInput CodeField, Button JoinRoom, Button BackFromJoin, Button CancelWait, Text Code, Text Status);

    public static SubPanel Build(MenuScene m, out Controls controls)
    {
        var p = SubPanel.Create(m, "OnlinePanel", "^mm_online_title", Size);
        var kit = m.Kit;
        var card = p.Card;
        var creator = p.Root.AddComponent<MatchCreator>();
        var heading = kit.Label(card, "Heading", "^lobby_choose", 48f, MenuArt.Muted);

        var code = kit.Value(card, "RoomCode", string.Empty, 170f, MenuArt.Accent);
        var sign = kit.Label(card, "SecondPlayer", "^lobby_second_player_sign", 44f, MenuArt.Ink);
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

        var joinGroup = Group(card, "Join");
        var field = CodeField(kit, joinGroup);
        var joinRoom = kit.TextButton(joinGroup, "JoinRoom", "^lobby_join_room");
        var backFromJoin = kit.TextButton(joinGroup, "Back", "^lobby_back", back: true);

        var waitGroup = Group(card, "Wait");
        var cancelWait = kit.TextButton(waitGroup, "Cancel", "^lobby_cancel", back: true);

        creator.roomIdContainer = code;
        creator.StartMatchButton = start;
        creator.player2Representation = sign.Owner;
        creator.joinMatchField = field;
        creator.JoinButton = joinRoom;
        creator.previousID = last;

        create.OnClick.AddListener(() =>
        {
            creator.MatchCreationMode();
            creator.CreateMatch();
        });
        join.OnClick.AddListener(() =>
        {
            field.Value = string.Empty;
            creator.MatchJoinMode();
        });
        start.OnClick.AddListener(creator.StartTheMatch);
        cancelCreate.OnClick.AddListener(creator.MatchNotMade);
        joinRoom.OnClick.AddListener(() =>
        {
            creator.joinMatch();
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
        view.lastRoomRow = lastRow;
        view.heading = heading.Owner.GetComponent<LocalizedText>();
        view.statusLine = status.Owner.GetComponent<LocalizedText>();

        m.Layout.Add(f =>
        {
            var size = Size(f);
            var top = SubPanel.ContentTop(size);
            var k = MathF.Min(1f, (size.Y - 220f) / 840f);
            var inner = size.X - 100f;
            var buttonWidth = MathF.Min(760f, size.X - 120f);
            MenuScene.Place(heading.Owner, 0f, top, inner, 100f);
            MenuScene.Place(code.Owner, 0f, top - (170f * k), inner, 190f * k);
            MenuScene.Place(sign.Owner, 0f, top - (320f * k), inner, 64f);
            MenuScene.Place(status.Owner, 0f, top - (410f * k), inner, 100f * k);
            foreach (var group in new[] { choice, createGroup, joinGroup, waitGroup })
            {
                MenuScene.Place(group, 0f, 0f, size.X, size.Y);
            }

            MenuScene.Place(field.Owner, 0f, top - (170f * k), MathF.Min(560f, inner), 170f * k);
            var first = top - (560f * k);
            var second = top - (710f * k);
            var height = 130f * k;
            foreach (var b in new[] { start, joinRoom })
            {
                MenuScene.Place(b.Owner, 0f, first, buttonWidth, height);
            }

            // The two ways in sit in the middle of the card, with the last room under them.
            MenuScene.Place(create.Owner, 0f, top - (260f * k), buttonWidth, height);
            MenuScene.Place(join.Owner, 0f, top - (420f * k), buttonWidth, height);
            MenuScene.Place(cancelCreate.Owner, 0f, second, buttonWidth, height);
            MenuScene.Place(backFromJoin.Owner, 0f, second, buttonWidth, height);
            MenuScene.Place(cancelWait.Owner, 0f, first, buttonWidth, height);
            MenuScene.Place(lastRow, 0f, top - (580f * k), inner, 56f);
            MenuScene.Place(lastLabel.Owner, -10f - (inner / 4f), 0f, inner / 2f, 56f);
            MenuScene.Place(last.Owner, 10f + (inner / 4f), 0f, inner / 2f, 56f);
        });

        controls = new Controls(creator, create, join, start, cancelCreate, field, joinRoom, backFromJoin, cancelWait, code, status);
        return p;
    }

    private static ScreenObject Group(ScreenObject card, string name) => card.CreateChild(name);

    private static TextInput CodeField(MenuKit kit, ScreenObject parent)
    {
        var o = parent.CreateChild("CodeField");
        var back = kit.Sliced(o, "Panel", Color.White, 0.8f);
        var text = kit.Value(o, "Text", string.Empty, 120f, MenuArt.Ink);
        text.Owner.Rect.Stretch(16f);
        var input = o.AddComponent<TextInput>();
        input.TextComponent = text;
        input.TargetGraphic = back;
        input.CharacterLimit = 8;
        return input;
    }

    private static Vector2 Size(LayoutFrame f) => new(SubPanel.CardWidth(f, 1000f), f.Portrait ? 1080f : 1000f);
}
