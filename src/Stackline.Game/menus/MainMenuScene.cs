/*
 * Builds the main menu as one object tree in code and hands back handles to its parts. The scene
 * catalog calls Build, which first makes the canvas, loader, audio and skin source, because the
 * panel builders take these through MenuScene. The panels come next, and only then the links
 * between them, since a link needs the roots at both ends. Last, Build settles which panel opens
 * and passes that choice to MainMenuStart, which closes the others when the scene wakes.
 */
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Online;
using Stackline.Game.Screen;
using Stackline.Game.Shell;
using Stackline.Game.Ui;

namespace Stackline.Game.Menus;

/// <summary>
/// "MainScene": the main menu with its panels (levels, online, statistics, settings, skins, how to play),
/// the run's scene loader, the menu song and the button sounds.
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneNames.Main;

    /// <summary>Panels by name, for opening one directly (window screenshots: --scene MainScene:Settings).</summary>
    public static readonly string[] PanelNames = ["Main", "Level", "Online", "Stats", "Settings", "Skins", "Rules", "Replays"];

    public static void Register(SceneCatalog catalog)
    {
        catalog.Add(Name, (scene, context) => Build(scene, context));
        // The first name is skipped because the plain scene name above already opens it through
        // Build's default argument. The first entry of PanelNames must therefore stay the main
        // panel; a name added after it gets a catalog entry here, but opens its own panel only if
        // Build's dictionary has the same key.
        foreach (var panel in PanelNames.Skip(1))
        {
            catalog.Add($"{Name}:{panel}", (scene, context) => Build(scene, context, panel));
        }
    }

    /// <summary>
    /// The requested panel is only a starting wish: a return from a replay overrides it, and an
    /// unused lobby start overrides both.
    /// </summary>
    public static MenuHandles Build(Scene scene, GameContext context, string openPanel = "Main")
    {
        StandInScenes.AddLevelLoader(scene);
        var canvas = GameCanvas.Create(scene, "Canvas");
        var loader = canvas.AddComponent<callLevelLoader>();
        var layout = canvas.AddComponent<MenuLayout>();
        var orientation = canvas.AddComponent<ScreenOrientationManager>();

        canvas.CreateStretched("Backdrop").AddImage(MenuArt.Backdrop).RaycastTarget = false;
        var background = canvas.CreateStretched("Background").AddImage(Color.White.WithAlpha(0.55f));
        background.RaycastTarget = false;
        background.Cover = true;
        orientation.backgrounds.Add(background);

        var audio = BuildAudio(canvas, context, out var music, out var sfx);
        var skinSource = BuildSkinSource(canvas, context, orientation);
        var kit = new MenuKit(new MenuArt(context.Resources, context.Log), audio);
        var m = new MenuScene(context, canvas, kit, layout, loader, skinSource, orientation);

        // MenuScene.Main begins as null and is read by the links below, so the panel builders have
        // to run before any linking to the main panel.
        var main = MainPanel.Build(m);
        var level = LevelPanel.Build(m, out var levels);
        var online = OnlinePanel.Build(m, out var lobby);
        var stats = StatsPanel.Build(m, out var showStats, out var replaysButton);
        // Built after the statistics panel because it takes that panel's root, and the button that
        // leads to it sits there too.
        var replays = ReplaysPanel.Build(m, stats.Root, out var replayList);
        m.Link(replaysButton, stats.Root, replays.Root, back: false);
        var settings = SettingsPanel.Build(m, music, sfx, out var controls);
        var skins = SkinsPanel.Build(m, skinSource.atlasList, out var skinsView);
        var rules = RulesPanel.Build(m, out var pager);

        m.Link(main.PlayCpu, m.Main, level.Root, back: false);
        // Link only changes panels, so the kind of match is set by this separate listener. The
        // level buttons write the opposite pair, so a choice made earlier on one path does not
        // linger on the other.
        main.Online.OnClick.AddListener(() =>
        {
            loader.SetCpuMatch(false);
            loader.SetOnlineMatch(true);
        });
        m.Link(main.Online, m.Main, online.Root, back: false);
        m.Link(main.Stats, m.Main, stats.Root, back: false);
        m.Link(main.Settings, m.Main, settings.Root, back: false);
        m.Link(main.Skins, m.Main, skins.Root, back: false);
        m.Link(main.Help, m.Main, rules.Root, back: false);

        // Keys must match PanelNames, and a panel left out here would be neither opened by name
        // nor closed at the start.
        var panels = new Dictionary<string, ScreenObject>
        {
            ["Main"] = m.Main,
            ["Level"] = level.Root,
            ["Online"] = online.Root,
            ["Stats"] = stats.Root,
            ["Settings"] = settings.Root,
            ["Skins"] = skins.Root,
            ["Rules"] = rules.Root,
            ["Replays"] = replays.Root,
        };
        if (context.Engine.Services.Get<Replays.ReplayDesk>().TakeBackToList())
        {
            // Back from the replay viewer: the list it was opened from.
            openPanel = "Replays";
        }

        // The pattern fails for a missing start as well as a used one. Standing after the replay
        // check, it wins when both apply.
        if (context.Engine.Services.Find<LobbyStart>() is { Used: false } lobbyStart)
        {
            // Opened from the command line at a step of the lobby.
            openPanel = "Online";
            var pilot = online.Root.AddComponent<LobbyAutoPilot>();
            pilot.creator = lobby.Creator;
            pilot.start = lobbyStart;
        }

        // A name without an entry falls back to the main panel.
        var open = panels.GetValueOrDefault(openPanel, m.Main);

        // A kept online match is checked first; the offline prompt waits for a run without one.
        var rejoin = RejoinNotice.Build(m.Context, m.Canvas, m.Kit, m.Layout, m.Loader);
        // Needs both no rejoin notice and the main panel asked for by name, so opening straight on
        // Settings or the lobby leaves this null.
        var resume = rejoin == null && openPanel == "Main" ? ResumePrompt.Build(m) : null;
        canvas.AddComponent<MenuEscape>().firstPanel = m.Main;
        MenuFocus.AddTo(canvas);
        main.PlayCpu.Owner.AddComponent<FocusFirst>();
        var start = canvas.AddComponent<MainMenuStart>();
        start.skins = skinSource;
        start.audio = audio;
        start.mainPanel = open;
        // With eight panels, seven land in this list, the main one among them whenever another
        // panel opens.
        start.closedPanels = panels.Values.Where(p => p != open).ToList();
        return new MenuHandles(panels, main, levels, showStats, controls, skinsView, pager, audio, skinSource, lobby, resume, rejoin) { Replays = replayList };
    }

    /// <summary>
    /// Puts the music player, the effects player and both mute controls on one child object. The
    /// two mute controls also go out to the caller, so the settings panel works on the same
    /// instances the audio manager holds.
    /// </summary>
    private static AudioManager BuildAudio(ScreenObject canvas, GameContext context, out MuteAudio music, out MuteAudio sfx)
    {
        var o = canvas.CreateChild("Audio");
        var system = context.Engine.Services.Get<AudioSystem>();
        var audio = o.AddComponent<AudioManager>();
        var musicPlayer = o.AddComponent<AudioSource>();
        musicPlayer.Loop = true;
        musicPlayer.Output = system?.Music;
        var effects = o.AddComponent<AudioSource>();
        effects.Output = system?.Effects;
        audio.musicPlayer = musicPlayer;
        audio.soundFXPlayer = effects;
        var art = new MenuArt(context.Resources, context.Log);
        // Enum.GetNames lists names by ascending value, so each clip's index is its member's place
        // in that order, and the member's name is what the art lookup receives.
        audio.songClips = Enum.GetNames<AudioManager.Songs>().Select(art.Song).ToList();
        audio.soundClips = Enum.GetNames<AudioManager.Sounds>().Select(art.Sound).ToList();

        music = o.AddComponent<MuteAudio>();
        music.isMusic = true;
        music.musicGroup = system?.Music;
        sfx = o.AddComponent<MuteAudio>();
        sfx.isSFX = true;
        sfx.sfxGroup = system?.Effects;
        audio.muteSoundMusic = music;
        audio.muteSoundSFX = sfx;
        return audio;
    }

    /// <summary>The skins, backgrounds and language the match screen uses, without the match's start-up.</summary>
    private static CardSkins BuildSkinSource(ScreenObject canvas, GameContext context, ScreenOrientationManager orientation)
    {
        var skins = canvas.CreateChild("SkinSource").AddComponent<CardSkins>();
        skins.i18n = context.Localization;
        skins.atlasList = SkinCatalog.Names(context.Resources);
        // Reads the atlas list set just above, so the two assignments cannot be swapped.
        skins.backgrounds = SkinCatalog.Backgrounds(context.Resources, skins.atlasList);
        skins.screenOrientationManager = orientation;
        return skins;
    }
}

/// <summary>What tests and tools reach in a built "MainScene".</summary>
public sealed record MenuHandles(
    IReadOnlyDictionary<string, ScreenObject> Panels,
    MainPanel.Buttons Main,
    Button[] Levels,
    ShowStats Stats,
    SettingsPanel.Controls Settings,
    SkinsView Skins,
    RulesPager Rules,
    AudioManager Audio,
    CardSkins CardSkins,
    OnlinePanel.Controls Online,
    ResumePrompt.Controls? Resume = null,
    RejoinNotice.Controls? Rejoin = null)
{
    /// <summary>
    /// Set through an initializer in Build, outside the positional parameters, and null when a
    /// caller leaves it out.
    /// </summary>
    public Replays.ReplayList? Replays { get; init; }
}
