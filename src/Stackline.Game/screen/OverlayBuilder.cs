using System.Numerics;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>The undo notice, the pass-and-play cover, the pause panel with the rules, and the top buttons.</summary>
public static class OverlayBuilder
{
    public static ScreenObject BuildUndoNotice(ScreenObject parent, View view)
    {
        var notice = parent.CreateStretched("UndoDenyNotice");
        notice.AddImage(new Color(0f, 0f, 0f, 0.55f));
        var box = notice.CreateImage("Box", Vector2.Zero, new Vector2(860, 420), MatchColors.Panel).Owner;
        Localized(box.CreateText("Message", string.Empty, new Vector2(0, 70), new Vector2(780, 180), 52), "^ingame_undo_deny");
        var close = box.CreateButton("Close", string.Empty, new Vector2(0, -120), new Vector2(360, 120), () => view.TurnUndoCardDeny(false));
        Localized(close.Owner.FindChild("Label")!.GetComponent<Text>()!, "^ingame_close");
        notice.SetActive(false);
        return notice;
    }

    public static ScreenObject BuildPassCover(ScreenObject parent, View view, ResourceLibrary resources)
    {
        var cover = parent.CreateStretched("PassAndPlayCover");
        cover.AddImage(MatchColors.Panel, resources.Load("Sprites/Effects/PassAndPlayCover"));
        var pass = cover.AddComponent<PassCover>();
        pass.view = view;
        pass.message = cover.CreateText("Message", string.Empty, new Vector2(0, 200), new Vector2(940, 220), 80);
        var button = cover.CreateButton("TakeOver", string.Empty, new Vector2(0, -150), new Vector2(760, 170), pass.TakeOver);
        pass.takeOverLabel = button.Owner.FindChild("Label")!.GetComponent<Text>();
        cover.SetActive(false);
        return cover;
    }

    public static PausePanel BuildPauseAndButtons(ScreenObject parent, View view, Shell.ScreenOrientationManager orientation, MatchLayout layout)
    {
        var host = parent.CreateStretched("PauseLayer");
        var pause = host.AddComponent<PausePanel>();
        pause.view = view;

        var pauseButton = parent.CreateButton("PauseButton", "II", Vector2.Zero, new Vector2(180, 182), pause.Open);
        var helpButton = parent.CreateButton("HelpButton", "?", Vector2.Zero, new Vector2(142, 180), () =>
        {
            pause.Open();
            pause.ShowRules();
        });
        var settingsButton = parent.CreateButton("SettingsButton", "Aa", Vector2.Zero, new Vector2(184, 184), null);
        orientation.pauseButton = pauseButton.Rect;
        orientation.helpButton = helpButton.Rect;
        orientation.settingsButton = settingsButton.Rect;
        layout.topButtons.AddRange([pauseButton.Owner, helpButton.Owner, settingsButton.Owner]);

        var panel = host.CreateStretched("PausePanel");
        panel.AddImage(new Color(0f, 0f, 0f, 0.7f));
        var box = panel.CreateImage("Box", Vector2.Zero, new Vector2(760, 980), MatchColors.Panel).Owner;
        Localized(box.CreateText("Title", string.Empty, new Vector2(0, 380), new Vector2(700, 120), 80), "^ingame_paused");
        var entries = new (string Key, Action Click)[]
        {
            ("^ingame_resume", pause.Resume),
            ("^ingame_rules", pause.ShowRules),
            ("^ingame_language", () => view.ChangeLanguage()),
            ("^ingame_next_skin", () => NextSkin(view)),
            ("^ingame_leave", pause.Leave),
        };
        for (var i = 0; i < entries.Length; i++)
        {
            var b = box.CreateButton($"Entry{i}", string.Empty, new Vector2(0, 200 - (i * 150)), new Vector2(600, 120), entries[i].Click);
            Localized(b.Owner.FindChild("Label")!.GetComponent<Text>()!, entries[i].Key);
        }

        panel.SetActive(false);
        pause.panel = panel;
        settingsButton.OnClick.AddListener(pause.Open);

        var rules = host.CreateStretched("Rules");
        rules.AddImage(new Color(0.05f, 0.06f, 0.08f, 0.97f));
        var text = rules.CreateText("Text", string.Empty, new Vector2(0, 120), new Vector2(940, 1400), 44);
        text.Alignment = TextAlign.MiddleLeft;
        Localized(text, "^ingame_rules_text");
        var back = rules.CreateButton("Back", string.Empty, new Vector2(0, -760), new Vector2(400, 130), pause.HideRules);
        Localized(back.Owner.FindChild("Label")!.GetComponent<Text>()!, "^ingame_close");
        rules.SetActive(false);
        pause.rules = rules;
        return pause;
    }

    private static void NextSkin(View view)
    {
        if (view.atlasList.Count == 0)
        {
            return;
        }

        view.ChangeSkin((view.atlasSave + 1) % view.atlasList.Count);
        view.UpdateBoardView();
        view.UpdateHandView();
    }

    private static void Localized(Text text, string key) => text.Owner.AddComponent<LocalizedText>().Key = key;
}
