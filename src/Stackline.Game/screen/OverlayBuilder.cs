/*
 * Builds the layers that lie over the match and wires their buttons, leaving the running behaviour
 * to the components it attaches. One entry point makes the cover that hides the board between two
 * players' turns, the other the top buttons and the pause layer with its sound, leave and rules
 * panels. Both fill in the component's fields while the tree is being built, then switch the
 * finished cover or panels off, so the match starts uncovered. The top buttons are also handed to
 * the layout and the orientation manager, which set their places and sizes from then on.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Animation;
using Stackline.Game.Ui;

namespace Stackline.Game.Screen;

/// <summary>The pass-and-play cover, the pause panel with the rules and the sound switches, and the top buttons.</summary>
public static class OverlayBuilder
{
    /// <summary>
    /// Returns the cover inactive. PassCover gets the view's delayed turn change as a delegate, so
    /// the cover itself needs no reference to the view.
    /// </summary>
    public static ScreenObject BuildPassCover(ScreenObject parent, View view, MatchOnScreen match, ResourceLibrary resources, MenuKit kit)
    {
        var cover = parent.CreateStretched("PassAndPlayCover");
        cover.AddImage(MatchColors.Panel, resources.Load("Sprites/Effects/PassAndPlayCover")).Cover = true;
        var pass = cover.AddComponent<PassCover>();
        pass.match = match;
        pass.takeOver = view.ChangeTurnWithDelay;
        pass.message = cover.CreateText("Message", string.Empty, new Vector2(0, 200), new Vector2(940, 220), 80);

        // The label names the next player, so the cover writes it rather than a fixed translation.
        ScreenObject? label = null;
        // The kit has to run this callback before IconButton returns: it sets both the label used
        // just below and the text PassCover writes the next player into.
        var button = kit.IconButton(cover, "TakeOver", icon =>
        {
            label = icon;
            pass.takeOverLabel = icon.AddText(string.Empty, 54f, MenuArt.Ink);
        });
        button.Rect.AnchorMin = button.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        button.Rect.AnchoredPosition = new Vector2(0, -150);
        button.Rect.SizeDelta = new Vector2(820, 170);
        // Anchored to its parent's full area, the label follows the button's size; the -48 leaves
        // it 48 units narrower so a long name stays off the edges.
        label!.Rect.AnchorMin = Vector2.Zero;
        label.Rect.AnchorMax = Vector2.One;
        label.Rect.SizeDelta = new Vector2(-48, 0);
        button.OnClick.AddListener(pass.TakeOver);
        pass.takeOverButton = button.Owner;
        cover.SetActive(false);
        return cover;
    }

    /// <summary>
    /// Call it once per layout, since the buttons are appended to the layout's list. The pass cover
    /// and end screen must already be in the parts, because their references are copied here;
    /// without an end screen the pause panel's endPanel is null.
    /// </summary>
    public static PausePanel BuildPauseAndButtons(ScreenObject parent, MatchScreenParts parts, MenuKit kit, Shell.ScreenOrientationManager orientation, MatchLayout layout)
    {
        var host = parent.CreateStretched("PauseLayer");
        var pause = host.AddComponent<PausePanel>();
        var view = parts.View;
        pause.match = parts.Match;
        pause.passCover = parts.PassCover;
        pause.endPanel = parts.EndScreen?.WinnerPanel;
        pause.sceneLoader = parts.SceneLoader;
        pause.leaveMatch = () =>
        {
            view.ResetBools();
            view.concludeOnlineGame();
        };

        var pauseButton = TopButton(kit, parent, "PauseButton", PauseBars, new Vector2(180, 182), pause.Open);
        // This 142 width is the narrowest of the three and equals MatchLayout.PortraitFace, the
        // square face given to the three buttons in portrait. Change them together, or the face
        // may stick out of its touch area.
        var helpButton = TopButton(kit, parent, "HelpButton", MenuIcons.Glyph("?"), new Vector2(142, 180), pause.Help);
        var settingsButton = TopButton(kit, parent, "SettingsButton", Picture(kit, "IconSettings"), new Vector2(184, 184), pause.OpenSound);
        orientation.pauseButton = pauseButton.Rect;
        orientation.helpButton = helpButton.Rect;
        orientation.settingsButton = settingsButton.Rect;
        // The order is a contract: MatchLayout places by index, 0 pause, 1 help, 2 settings, and
        // sizes index 2 itself.
        layout.topButtons.AddRange([pauseButton.Owner, helpButton.Owner, settingsButton.Owner]);
        // Copies the entries as they are now, so a button added to the layout's list later would
        // not reach the pause panel.
        pause.topButtons.AddRange(layout.topButtons);
        foreach (var button in layout.topButtons)
        {
            button.AddComponent<CanvasGroup>();
        }

        pause.sound = SoundPanelBuilder.Build(host, kit, pause, parts.Engine.Services.Get<AudioSystem>());

        var panel = host.CreateStretched("PausePanel");
        panel.AddImage(new Color(0f, 0f, 0f, 0.7f));
        var box = panel.CreateObject("Box", Vector2.Zero, new Vector2(760, 1000));
        kit.Sliced(box, "PanelDark", Color.White);
        Localized(box.CreateText("Title", string.Empty, new Vector2(0, 390), new Vector2(700, 120), 80), "^ingame_paused");
        var entries = new (string Key, Action Click)[]
        {
            ("^ingame_resume", pause.Resume),
            ("^ingame_rules", pause.ShowRules),
            ("^ingame_language", () => parts.Skins.ChangeLanguage()),
            ("^ingame_next_skin", () => NextSkin(parts.Skins, parts.Board)),
            ("^ingame_leave", pause.AskLeave),
        };
        for (var i = 0; i < entries.Length; i++)
        {
            // Steps of 150 put the five centres at 210, 60, -90, -240 and -390. The last one's
            // lower edge is at -452, inside the box's -500; a sixth at -540 would fall outside.
            var b = PanelButton(kit, box, $"Entry{i}", entries[i].Key, new Vector2(0, 210 - (i * 150)), new Vector2(600, 124));
            b.OnClick.AddListener(entries[i].Click);
        }

        // Fits exactly between title and entries: it spans 272 to 328, the first entry's top edge
        // is at 272 and the title's lower edge at 330.
        var note = box.CreateText("OnlineNote", string.Empty, new Vector2(0, 300), new Vector2(700, 56), 30);
        note.WordWrap = true;
        Localized(note, "^ingame_paused_online");
        note.Owner.SetActive(false);
        pause.onlineNote = note.Owner;

        // Online, leaving a match in progress gives it to the opponent: the panel asks first.
        var confirm = panel.CreateStretched("LeaveConfirm");
        // A child of the pause panel, so closing that panel takes the question off screen too.
        confirm.AddImage(new Color(0f, 0f, 0f, 0.6f));
        var ask = confirm.CreateObject("Box", Vector2.Zero, new Vector2(760, 560));
        kit.Sliced(ask, "PanelDark", Color.White);
        var question = ask.CreateText("Question", string.Empty, new Vector2(0, 140), new Vector2(680, 200), 50);
        question.WordWrap = true;
        Localized(question, "^ingame_leave_confirm");
        PanelButton(kit, ask, "LeaveYes", "^ingame_leave_yes", new Vector2(0, -40), new Vector2(600, 124)).OnClick.AddListener(pause.Leave);
        PanelButton(kit, ask, "LeaveNo", "^ingame_leave_no", new Vector2(0, -190), new Vector2(600, 124)).OnClick.AddListener(pause.KeepPlaying);
        confirm.SetActive(false);
        pause.leaveConfirm = confirm;

        panel.SetActive(false);
        pause.panel = panel;

        var rules = host.CreateStretched("Rules");
        // Opaque: the pause panel under it must not show through the pages. The same illustrated pages as the menu's
        // rules (a plain text page said less: nothing of the duel, nor that a bomb never goes on an empty cell).
        rules.AddImage(new Color(0.05f, 0.06f, 0.08f, 1f));
        // Reuses the parent's MenuLayout when there is one, so the rules join the arrangement
        // already there.
        var arrange = parent.GetComponent<MenuLayout>() ?? parent.AddComponent<MenuLayout>();
        var card = kit.Card(rules);
        var title = kit.Label(card, "Title", "^mm_rules", 80f, MenuArt.Accent);
        // Takes the size function itself, the same one the arrange step below calls, so pages and
        // card agree at any window shape.
        RulesPages.Build(card, kit, parts.Skins, arrange, RulesCardSize);
        var close = PanelButton(kit, rules, "Back", "^ingame_close", Vector2.Zero, new Vector2(300, 120));
        close.OnClick.AddListener(pause.HideRules);
        arrange.Add(f =>
        {
            // A portrait frame 1080 wide gives a card of 1020 by 1600; a landscape one 1920 wide
            // gives 1240 by 1000, the cap being below 1920 - 620 = 1300.
            var size = RulesCardSize(f);
            MenuLayout.Place(card, 0f, f.Portrait ? -70f : 0f, size.X, size.Y);
            MenuLayout.Place(title.Owner, 0f, (size.Y / 2f) - 90f, size.X - 100f, 110f);
            // Half the button's size is added to a 40 unit margin, which puts its edges 40 from
            // the window's left and top.
            MenuLayout.Place(close.Owner, -f.HalfWidth + 40f + 150f, f.HalfHeight - 40f - 60f, 300f, 120f);
        });
        rules.SetActive(false);
        pause.rules = rules;
        return pause;
    }

    // As the menu's rules card: most of a portrait window, a centred column beside the close button in landscape.
    private static Vector2 RulesCardSize(LayoutFrame f) =>
        new(f.Portrait ? MathF.Min(f.Size.X - 60f, 1020f) : MathF.Min(1240f, f.Size.X - 620f), f.Portrait ? 1600f : 1000f);

    /// <summary>A button of the art's button pictures with an icon; the orientation manager and the layout size and place it.</summary>
    private static Button TopButton(MenuKit kit, ScreenObject parent, string name, Action<ScreenObject> icon, Vector2 size, Action click)
    {
        var button = kit.IconButton(parent, name, icon);
        button.Rect.SizeDelta = size;
        button.OnClick.AddListener(click);
        return button;
    }

    /// <summary>A labelled button on a panel that shows while the match stands still.</summary>
    private static Button PanelButton(MenuKit kit, ScreenObject parent, string name, string key, Vector2 position, Vector2 size)
    {
        var button = kit.TextButton(parent, name, key, fontSize: 52f);
        // Anchored to the parent's middle, so the position passed in is an offset from its centre.
        button.Rect.AnchorMin = button.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        button.Rect.AnchoredPosition = position;
        button.Rect.SizeDelta = size;

        // Its press bounce runs on game time, which a pause holds: it would freeze half-pressed.
        if (button.Owner.GetComponent<Animator>() is { } bounce)
        {
            bounce.Enabled = false;
        }

        return button;
    }

    private static void PauseBars(ScreenObject icon)
    {
        // Bars run from 0.22 to 0.42 and 0.58 to 0.78 of the icon's width, leaving equal margins.
        // As fractions with no size of their own, they scale when the layout resizes the face.
        foreach (var (name, left) in new[] { ("BarLeft", 0.22f), ("BarRight", 0.58f) })
        {
            var bar = icon.CreateChild(name);
            bar.Rect.AnchorMin = new Vector2(left, 0.12f);
            bar.Rect.AnchorMax = new Vector2(left + 0.2f, 0.88f);
            bar.Rect.SizeDelta = Vector2.Zero;
            bar.AddImage(MenuArt.Ink).RaycastTarget = false;
        }
    }

    /// <summary>
    /// Returns the drawing step for the kit to run once the icon object exists; the sprite is
    /// looked up then.
    /// </summary>
    private static Action<ScreenObject> Picture(MenuKit kit, string sprite) => icon =>
    {
        var image = icon.AddImage(Color.White, kit.Art.Ui(sprite));
        image.PreserveAspect = true;
        image.RaycastTarget = false;
    };

    private static void NextSkin(CardSkins skins, IBoardView board)
    {
        // An empty list would make the remainder below divide by zero.
        if (skins.atlasList.Count == 0)
        {
            return;
        }

        // Wraps round: with three skins, index 2 leads to 0. Board and hand are redrawn in the
        // callback, so they wait until ChangeSkin reports back.
        skins.ChangeSkin((skins.atlasSave + 1) % skins.atlasList.Count, () =>
        {
            board.UpdateBoardView();
            board.UpdateHandView();
        });
    }

    /// <summary>
    /// The texts passed here are created empty; their wording comes from the key.
    /// </summary>
    private static void Localized(Text text, string key) => text.Owner.AddComponent<LocalizedText>().Key = key;
}
