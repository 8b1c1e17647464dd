/*
 * Adds watching, playing anyone, copying, pasting and the spectators' switch to the lobby card
 * that OnlinePanel has built. The new buttons call LobbyExtras, which shares the room's
 * MatchCreator and code field and is set as the view's overlay. The layout callback mostly derives
 * its places from the rectangles of the room's own controls, so it has to run after OnlinePanel's
 * callback in each layout pass.
 */
using Stackline.Engine;
using Stackline.Game.Online;
using Stackline.Game.Online.Lobby;
using Stackline.Game.Ui;

namespace Stackline.Game.Menus;

/// <summary>
/// The online panel's controls beside the room flow's: watch and play anyone on the first screen with their own
/// screens, Copy and the spectators' switch inside the created code's line, Paste beside the join field.
/// </summary>
public static class OnlinePanelExtras
{
    public sealed record Controls(LobbyExtras Extras, Button Watch, Button Anyone, Button WatchRoom, Button BackFromWatch,
        Button CancelAnyone, Button WaitLonger, Button Copy, Button Paste, Button Spectators);

    /// <summary>
    /// Call this once the room's widgets exist and their layout callback is registered. The new
    /// choice buttons and lastRow are children of choice, so their heights are relative to that
    /// group's centre, not to the card.
    /// </summary>
    public static Controls Add(MenuScene m, ScreenObject root, ScreenObject card, OnlinePanel.Controls room, ScreenObject choice,
        ScreenObject createGroup, ScreenObject lastRow, LobbyPanelView view)
    {
        var kit = m.Kit;
        var watch = kit.TextButton(choice, "Watch", "^lobby_watch");
        var anyone = kit.TextButton(choice, "Anyone", "^lobby_anyone");

        var watchGroup = card.CreateChild("WatchGroup");
        var watchRoom = kit.TextButton(watchGroup, "WatchRoom", "^lobby_watch_room");
        var backFromWatch = kit.TextButton(watchGroup, "Back", "^lobby_back", back: true);
        var anyoneGroup = card.CreateChild("AnyoneGroup");
        var waitLonger = kit.TextButton(anyoneGroup, "WaitLonger", "^lobby_anyone_wait_longer");
        var cancelAnyone = kit.TextButton(anyoneGroup, "Cancel", "^lobby_cancel", back: true);

        // Copy and the spectators' switch are children of the code's own object, so they disappear
        // with it and are placed relative to its centre. Paste belongs to the card and needs
        // hiding by itself.
        var copy = kit.TextButton(room.Code.Owner, "CopyCode", "^lobby_copy", fontSize: 30f);
        var paste = kit.TextButton(card, "PasteCode", "^lobby_paste", fontSize: 30f);
        var spectators = kit.TextButton(room.Code.Owner, "Spectators", "^lobby_spectators_open", fontSize: 26f);

        var extras = root.AddComponent<LobbyExtras>();
        extras.creator = room.Creator;
        // The watch group has no field of its own; LobbyExtras is given the join screen's.
        extras.field = room.CodeField;
        extras.watchGroup = watchGroup;
        extras.anyoneGroup = anyoneGroup;
        extras.waitLonger = waitLonger.Owner;
        extras.spectatorsLabel = spectators.Owner.GetComponentInChildren<LocalizedText>();
        extras.spectatorsSwitch = spectators.Owner;
        extras.copyLabel = copy.Owner.GetComponentInChildren<LocalizedText>();
        extras.paste = paste.Owner;
        paste.Owner.SetActive(false);
        view.overlay = extras;
        watchGroup.SetActive(false);
        anyoneGroup.SetActive(false);

        watch.OnClick.AddListener(extras.OpenWatch);
        anyone.OnClick.AddListener(extras.PlayAnyone);
        watchRoom.OnClick.AddListener(extras.Watch);
        backFromWatch.OnClick.AddListener(extras.Back);
        cancelAnyone.OnClick.AddListener(extras.Back);
        waitLonger.OnClick.AddListener(extras.WaitLonger);
        copy.OnClick.AddListener(extras.Copy);
        paste.OnClick.AddListener(extras.Paste);
        spectators.OnClick.AddListener(extras.ToggleSpectators);

        m.Layout.Add(f =>
        {
            // Inside this callback card is the card's width, hiding the parameter of that name.
            // The width, height and k repeat the formulas of OnlinePanel and have to stay equal to
            // them, or the added buttons no longer match the size of Create and Join.
            var card = SubPanel.CardWidth(f, 1000f);
            var buttonWidth = MathF.Min(760f, card - 120f);
            var height = (f.Portrait ? 1080f : 1000f) - 220f;
            var k = MathF.Min(1f, height / 840f);
            var buttonHeight = 130f * k;

            // The choice screen: create and join where the panel put them, then watch and play anyone, then the last room.
            var start = room.Join.Owner.Rect.AnchoredPosition.Y - buttonHeight - (20f * k);
            // Continues one button and one gap below Join. In portrait Join sits at -25 in its
            // group, so Watch comes to -175, Anyone to -325 and the last room to -485.
            MenuLayout.Place(watch.Owner, 0f, start, buttonWidth, buttonHeight);
            MenuLayout.Place(anyone.Owner, 0f, start - buttonHeight - (20f * k), buttonWidth, buttonHeight);
            MenuLayout.Place(lastRow, 0f, start - (2f * buttonHeight) - (40f * k) - 10f, buttonWidth, 56f);

            // The watch and play-anyone screens use the join screen's rows.
            foreach (var (group, first, second) in new[] { (watchGroup, watchRoom, backFromWatch), (anyoneGroup, waitLonger, cancelAnyone) })
            {
                // The parent of JoinRoom is the join group. Copying its rectangle and those of its
                // two buttons keeps these screens in step with any change to the join screen's
                // rows.
                var join = room.JoinRoom.Owner.Parent!;
                MenuLayout.Place(group, 0f, join.Rect.AnchoredPosition.Y, join.Rect.SizeDelta.X, join.Rect.SizeDelta.Y);
                MenuLayout.Place(first.Owner, 0f, room.JoinRoom.Owner.Rect.AnchoredPosition.Y, room.JoinRoom.Owner.Rect.SizeDelta.X, room.JoinRoom.Owner.Rect.SizeDelta.Y);
                MenuLayout.Place(second.Owner, 0f, room.BackFromJoin.Owner.Rect.AnchoredPosition.Y, room.BackFromJoin.Owner.Rect.SizeDelta.X, room.BackFromJoin.Owner.Rect.SizeDelta.Y);
            }

            // Inside the code's line, clear of its four letters: the spectators' switch at its left end, Copy at its
            // right end; Paste beside the join field.
            var code = room.Code.Owner.Rect.SizeDelta;
            var side = MathF.Min(230f, (code.X / 2f) - 250f);
            MenuLayout.Place(spectators.Owner, -(code.X / 2f) + (side / 2f) + 4f, 0f, side, MathF.Min(90f, code.Y - 8f));
            MenuLayout.Place(copy.Owner, (code.X / 2f) - (side / 2f) - 4f, 0f, side, MathF.Min(80f, code.Y - 8f));
            var field = room.CodeField.Owner.Rect;
            // Fits Paste into the space between the field and the card's inner edge. With a card
            // of 1000 and a field of 560 that is 170 - 10 = 160, so the button spans 285 to 445,
            // just inside the edge at 450.
            var pasteWidth = MathF.Min(170f, ((card - 100f - field.SizeDelta.X) / 2f) - 10f);
            MenuLayout.Place(paste.Owner, field.AnchoredPosition.X + (field.SizeDelta.X / 2f) + 5f + (pasteWidth / 2f), field.AnchoredPosition.Y, pasteWidth, MathF.Min(80f, field.SizeDelta.Y));
        });

        return new Controls(extras, watch, anyone, watchRoom, backFromWatch, cancelAnyone, waitLonger, copy, paste, spectators);
    }
}
