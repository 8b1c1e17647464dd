using System.Numerics;
using MenuManager;
using Stackline.Engine;
using Stackline.Game.Shell;
using Stackline.Game.Ui;

namespace Stackline.Game.Menus;

/// <summary>Settings: music and effects switches, volume sliders with their on/off toggles, and the language.</summary>
public static class SettingsPanel
{
    public const string MusicVolumeKey = AudioLevels.MusicVolumeKey;
    public const string MusicVolumeOnKey = AudioLevels.MusicVolumeOnKey;
    public const string SfxVolumeKey = AudioLevels.SfxVolumeKey;
    public const string SfxVolumeOnKey = AudioLevels.SfxVolumeOnKey;

    public sealed record Controls(Button MusicSwitch, Button SfxSwitch, Slider MusicSlider, Toggle MusicToggle, Slider SfxSlider, Toggle SfxToggle, Button Language)
    {
        /// <summary>Mutes the online opponent's phrases (the stored "MutePhrases").</summary>
        public Button? MutePhrases { get; init; }
    }

    public static SubPanel Build(MenuScene m, MuteAudio music, MuteAudio sfx, out Controls controls)
    {
        var p = SubPanel.Create(m, "SettingsPanel", "^mm_settings", Size);
        var kit = m.Kit;
        var mixer = m.Context.Engine.Services.Get<AudioSystem>().Mixer;
        string[] labels = ["^mm_settings_music", "^mm_settings_sfx", "^mm_settings_music_volume", "^mm_settings_sfx_volume", "^mm_settings_language", "^settings_mute_phrases"];
        var names = labels.Select((key, i) => kit.Label(p.Card, $"Label{i}", key, 48f, MenuArt.Ink, TextAlign.MiddleLeft)).ToArray();

        var musicSwitch = Switch(kit, p.Card, "MusicSwitch", out var musicMark);
        music.checkmark = musicMark;
        musicSwitch.OnClick.AddListener(music.MuteMusic);
        var sfxSwitch = Switch(kit, p.Card, "SfxSwitch", out var sfxMark);
        sfx.checkmark = sfxMark;
        sfxSwitch.OnClick.AddListener(sfx.MuteSFX);

        // The volume controls govern no source of their own: their mixer levels carry them to every scene's sources
        // (a source listed here as well would be turned down twice in the menu).
        var musicSlider = VolumeSlider(kit, p.Card, "MusicSlider", MusicVolumeKey);
        var musicToggle = VolumeToggle(kit, p.Card, "MusicToggle", MusicVolumeOnKey, musicSlider, mixer, AudioSystem.MusicLevelParameter);
        var sfxSlider = VolumeSlider(kit, p.Card, "SfxSlider", SfxVolumeKey);
        var sfxToggle = VolumeToggle(kit, p.Card, "SfxToggle", SfxVolumeOnKey, sfxSlider, mixer, AudioSystem.EffectsLevelParameter);

        // Each volume row's box switches that volume on or off: it says so, under it.
        var musicOn = kit.Label(p.Card, "MusicToggleLabel", "^mm_settings_volume_on", 28f, MenuArt.Muted);
        var sfxOn = kit.Label(p.Card, "SfxToggleLabel", "^mm_settings_volume_on", 28f, MenuArt.Muted);

        var mute = Switch(kit, p.Card, "MutePhrasesSwitch", out var muteMark);
        var muted = p.Root.AddComponent<Online.Company.PhraseMute>();
        muted.checkmark = muteMark;
        mute.OnClick.AddListener(muted.Toggle);

        var language = kit.TextButton(p.Card, "Language", "^mm_language_name", fontSize: 50f);
        language.OnClick.AddListener(m.Skins.ChangeLanguage);

        // The developer screens of the online service, off the card so the player's settings keep their rows, and
        // only for a developer (the console's settings file says so); --scene opens them in any case.
        var developer = kit.TextButton(p.Root, "Developer", "^mm_settings_developer", fontSize: 40f);
        developer.OnClick.AddListener(() => m.Context.Engine.Scenes.LoadScene(DebugConsole.ConsoleScenes.Main));
        developer.Owner.SetActive(m.Context.Engine.Services.Find<DebugConsole.ConsoleSettings>() is { Developer: true });

        controls = new Controls(musicSwitch, sfxSwitch, musicSlider, musicToggle, sfxSlider, sfxToggle, language) { MutePhrases = mute };
        m.Layout.Add(f =>
        {
            var size = Size(f);
            var top = SubPanel.ContentTop(size) - 30f;
            // Six rows spread over the card, leaving a margin under the last like the one above the first.
            var step = (size.Y - 270f) / 5f;
            var left = -size.X / 2f;
            var right = size.X / 2f;
            for (var i = 0; i < names.Length; i++)
            {
                MenuLayout.Place(names[i].Owner, left + 60f + (size.X * 0.2f), top - (i * step), size.X * 0.4f, 80f);
            }

            MenuLayout.Place(musicSwitch.Owner, right - 130f, top, 110f, 110f);
            MenuLayout.Place(sfxSwitch.Owner, right - 130f, top - step, 110f, 110f);
            var sliderWidth = (size.X * 0.5f) - 220f;
            var sliderX = right - 230f - (sliderWidth / 2f);
            MenuLayout.Place(musicSlider.Owner, sliderX, top - (2 * step), sliderWidth, 44f);
            MenuLayout.Place(musicToggle.Owner, right - 130f, top - (2 * step), 110f, 110f);
            MenuLayout.Place(sfxSlider.Owner, sliderX, top - (3 * step), sliderWidth, 44f);
            MenuLayout.Place(sfxToggle.Owner, right - 130f, top - (3 * step), 110f, 110f);
            MenuLayout.Place(musicOn.Owner, right - 130f, top - (2 * step) - 72f, 220f, 32f);
            MenuLayout.Place(sfxOn.Owner, right - 130f, top - (3 * step) - 72f, 220f, 32f);
            MenuLayout.Place(language.Owner, right - 60f - (size.X * 0.2f), top - (4 * step), size.X * 0.4f, 110f);
            MenuLayout.Place(mute.Owner, right - 130f, top - (5 * step), 110f, 110f);

            // Under the card in portrait; in the lower right corner beside it in landscape.
            var cardBottom = (f.Portrait ? -70f : 0f) - (size.Y / 2f);
            if (f.Portrait)
            {
                MenuLayout.Place(developer.Owner, 0f, MathF.Max(cardBottom - 110f, -f.HalfHeight + 80f), 420f, 110f);
            }
            else
            {
                MenuLayout.Place(developer.Owner, f.HalfWidth - 20f - 130f, -f.HalfHeight + 30f + 50f, 260f, 100f);
            }
        });
        return p;
    }

    private static Button Switch(MenuKit kit, ScreenObject parent, string name, out ScreenObject checkmark)
    {
        var o = parent.CreateChild(name);
        var box = o.AddImage(Color.White, kit.Art.Ui("CheckBox"));
        var button = o.AddComponent<Button>();
        button.TargetGraphic = box;
        button.OnClick.AddListener(kit.Audio.ButtonClick);
        checkmark = o.CreateStretched("Checkmark", 12f);
        checkmark.AddImage(Color.White, kit.Art.Ui("CheckMark")).RaycastTarget = false;
        return button;
    }

    private static Slider VolumeSlider(MenuKit kit, ScreenObject parent, string name, string key)
    {
        var o = parent.CreateChild(name);
        kit.Sliced(o, "SliderTrack", Color.White, 0.6f);
        var slider = o.AddComponent<Slider>();
        var fill = o.CreateStretched("Fill").AddImage(Color.White, kit.Art.Ui("SliderFill"));
        fill.RaycastTarget = false;
        var handle = o.CreateChild("Handle");
        handle.Rect.SizeDelta = new Vector2(84f, 84f);
        // The knob stands half outside the track at either end; it takes the press itself so a player can grab
        // it wherever it is drawn (the press reaches the slider through its parent).
        handle.AddImage(Color.White, kit.Art.Ui("SliderHandle"));
        slider.Fill = fill;
        slider.Handle = handle.Rect;
        // A first start finds no stored volume: the slider stands at full, as the sources do.
        slider.SetValueWithoutNotify(1f);
        o.AddComponent<SMVolumeSlider>().playerPrefKey = key;

        // Locked by its row's box: drawn faint, so a drag that does nothing is no surprise.
        o.AddComponent<CanvasGroup>();
        o.AddComponent<LockedSliderLook>().slider = slider;
        return slider;
    }

    private static Toggle VolumeToggle(MenuKit kit, ScreenObject parent, string name, string key, Slider slider, AudioMixer? mixer, string level)
    {
        var o = parent.CreateChild(name);
        var box = o.AddImage(Color.White, kit.Art.Ui("CheckBox"));
        var toggle = o.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        var mark = o.CreateStretched("Checkmark", 12f).AddImage(Color.White, kit.Art.Ui("CheckMark"));
        mark.RaycastTarget = false;
        toggle.Checkmark = mark;
        toggle.OnValueChanged.AddListener(_ => kit.Audio.ButtonClick());
        var control = o.AddComponent<SMVolumeToggle>();
        control.playerPrefKey = key;
        control.sliderToBlock = slider;
        var link = o.AddComponent<MixerLevel>();
        (link.mixer, link.parameter, link.slider, link.toggle) = (mixer, level, slider, toggle);
        return toggle;
    }

    private static Vector2 Size(LayoutFrame f) => new(SubPanel.CardWidth(f, 1180f), f.Portrait ? 1060f : 1000f);
}
