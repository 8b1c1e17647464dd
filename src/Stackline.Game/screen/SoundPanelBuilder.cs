using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Shell;
using Stackline.Game.Ui;

namespace Stackline.Game.Screen;

/// <summary>
/// What the match's gear opens: the music and effects switches of the settings (the same stored keys and mixer
/// levels), over a still match, with a close button.
/// </summary>
public static class SoundPanelBuilder
{
    public static ScreenObject Build(ScreenObject parent, MenuKit kit, PausePanel pause, AudioSystem? audio)
    {
        var panel = parent.CreateStretched("SoundPanel");
        panel.AddImage(new Color(0f, 0f, 0f, 0.7f));
        var box = panel.CreateObject("Box", Vector2.Zero, new Vector2(760, 640));
        kit.Sliced(box, "PanelDark", Color.White);
        Localized(box.CreateText("Title", string.Empty, new Vector2(0, 220), new Vector2(700, 110), 72), "^ingame_sound");
        var music = Row(kit, box, "Music", "^mm_settings_music", 60f);
        music.isMusic = true;
        music.musicGroup = audio?.Music;
        music.checkmark = music.Owner.FindChild("Checkmark");
        music.Owner.GetComponent<Button>()!.OnClick.AddListener(music.MuteMusic);
        var effects = Row(kit, box, "Effects", "^mm_settings_sfx", -90f);
        effects.isSFX = true;
        effects.sfxGroup = audio?.Effects;
        effects.checkmark = effects.Owner.FindChild("Checkmark");
        effects.Owner.GetComponent<Button>()!.OnClick.AddListener(effects.MuteSFX);

        var close = kit.TextButton(box, "Close", "^ingame_close", fontSize: 52f);
        close.Rect.AnchorMin = close.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        close.Rect.AnchoredPosition = new Vector2(0, -230);
        close.Rect.SizeDelta = new Vector2(360, 124);
        if (close.Owner.GetComponent<Engine.Animation.Animator>() is { } bounce)
        {
            // Its press bounce runs on game time, which the still match holds.
            bounce.Enabled = false;
        }

        close.OnClick.AddListener(pause.CloseSound);
        panel.SetActive(false);
        return panel;
    }

    // A label and, on its right, the settings' check box; the switch's state follows the stored key when it wakes.
    private static MuteAudio Row(MenuKit kit, ScreenObject box, string name, string key, float y)
    {
        var label = kit.Label(box, name + "Label", key, 48f, MenuArt.Ink, TextAlign.MiddleLeft);
        label.Owner.Rect.AnchoredPosition = new Vector2(-90, y);
        label.Owner.Rect.SizeDelta = new Vector2(440, 90);
        var o = box.CreateObject(name + "Switch", new Vector2(240, y), new Vector2(110, 110));
        var button = o.AddComponent<Button>();
        button.TargetGraphic = o.AddImage(Color.White, kit.Art.Ui("CheckBox"));
        button.OnClick.AddListener(kit.Audio.ButtonClick);
        o.CreateStretched("Checkmark", 12f).AddImage(Color.White, kit.Art.Ui("CheckMark")).RaycastTarget = false;
        var mute = o.AddComponent<MuteAudio>();
        mute.Owner.AddComponent<MuteFromStore>().mute = mute;
        return mute;
    }

    private static void Localized(Text text, string key) => text.Owner.AddComponent<LocalizedText>().Key = key;
}

/// <summary>Shows a switch's stored state each time its panel opens.</summary>
public sealed class MuteFromStore : Component
{
    public MuteAudio? mute;

    protected override void OnEnable() => mute?.SetMutes();
}
