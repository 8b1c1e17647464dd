/*
 * Plays through the main menu with a MenuHost, pressing its buttons and reading back panels, match
 * flags, figures, sounds and texts. Each test builds its own host over a key-value store, and that
 * store is the way in for past results, the chosen skin and the language. Values the menu reads at
 * start must therefore be stored before the host is built, while statistics are read again
 * whenever their panel opens. A second host over the same folder plays the part of a restart. The
 * helpers near the end serve the test that compares a switched menu with one started in the other
 * language.
 */
using Stackline.Engine;
using Stackline.Game.Menus;
using Stackline.Game.Screen;
using Stackline.Game.Shell;
using Stackline.Game.Tests.Shell;
using Stackline.Game.Ui;
using Stackline.Platform;

namespace Stackline.Game.Tests.Menus;

public class MainSceneTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EachLevelSetsAComputerMatchAndReturnsToTheMenu(int level)
    {
        var menu = new MenuHost(new MemoryKeyValueStore());
        menu.Press(menu.Menu.Main.PlayCpu);
        Assert.True(menu.Panel("Level").ActiveSelf);
        Assert.False(menu.Panel("Main").ActiveSelf);

        menu.Press(menu.Menu.Levels[level]);
        Assert.Equal(MenuScene.MatchScene, menu.ActiveScene);
        // Each entry holds the computer flag, the online flag and the level. Comparing the whole
        // list also shows that one press opened one match.
        Assert.Equal([(true, false, level)], menu.Opened);

        menu.Press(menu.MatchBackButton!);
        Assert.Equal(MainMenuScene.Name, menu.ActiveScene);
        // Back from the match leads to the main panel, not to the level panel the match was
        // started from.
        Assert.True(menu.Panel("Main").ActiveSelf);
        Assert.False(menu.Panel("Level").ActiveSelf);
    }

    [Fact]
    public void PassAndPlayClearsBothFlagsEvenAfterAnotherMode()
    {
        var menu = new MenuHost(new MemoryKeyValueStore());
        // A computer match and then a visit to the lobby come first, because each sets its own
        // flag; on a fresh menu both would be clear anyway and the test would prove nothing.
        menu.Press(menu.Menu.Main.PlayCpu);
        menu.Press(menu.Menu.Levels[2]);
        menu.Press(menu.MatchBackButton!);
        menu.Press(menu.Menu.Main.Online);
        menu.Press(menu.Menu.Panels["Online"].FindChild("Back")!.GetComponent<Button>()!);

        menu.Press(menu.Menu.Main.PassAndPlay);
        Assert.Equal(MenuScene.MatchScene, menu.ActiveScene);
        // The computer match opened earlier is in the list too, so the last entry is the one to
        // read.
        Assert.Equal((false, false), (menu.Opened[^1].Cpu, menu.Opened[^1].Online));
        menu.Press(menu.MatchBackButton!);
        Assert.Equal(MainMenuScene.Name, menu.ActiveScene);
    }

    [Fact]
    public void OnlineSetsTheFlagOpensTheLobbyAndBackReturns()
    {
        var menu = new MenuHost(new MemoryKeyValueStore());
        menu.Press(menu.Menu.Main.Online);
        var online = menu.Panel("Online");
        Assert.True(online.ActiveSelf);
        // The flag is set on entering the lobby, before any match scene opens.
        Assert.True(menu.Loader.onlineMatch);
        Assert.False(menu.Loader.cpuMatch);
        // ActiveInHierarchy also takes the parents into account: a button that is active itself
        // but sits in a hidden group would not count as offered.
        Assert.True(menu.Menu.Online.Create.Owner.ActiveInHierarchy);
        Assert.True(menu.Menu.Online.Join.Owner.ActiveInHierarchy);
        Assert.False(menu.Menu.Online.Start.Owner.ActiveInHierarchy);

        menu.Press(online.FindChild("Back")!.GetComponent<Button>()!);
        Assert.False(online.ActiveSelf);
        Assert.True(menu.Panel("Main").ActiveSelf);
        Assert.Equal(MainMenuScene.Name, menu.ActiveScene);
    }

    [Fact]
    public void StatisticsShowTheStoredFiguresAndLeaveANeverPlayedCategoryAtItsDefaults()
    {
        var store = new MemoryKeyValueStore();
        // One win and one loss at level 2 go through the real saving code and come back below as
        // the hard figures: 1, 1, 2 and 50%. The easy figures are written straight to their keys
        // instead.
        UseCases.CPUstats.SaveCpuStats(true, 2, store, new RecordingLog());
        UseCases.CPUstats.SaveCpuStats(false, 2, store, new RecordingLog());
        store.SetInt("EasyWins", 2);
        store.SetInt("TotalEasyMatches", 3);
        // A wins key without matches must not divide 0 by 0.
        store.SetInt("MediumWins", 0);
        var menu = new MenuHost(store);

        menu.Press(menu.Menu.Main.Stats);
        var s = menu.Menu.Stats;
        // Defeats are matches less wins, 3 - 2 = 1. The percentage is cut, not rounded: 2 of 3 is
        // 66.67 and shows as 66%. The bar follows the cut figure, since 0.667 would fail the check
        // for 0.66 at three decimals.
        Assert.Equal(("2", "1", "3", "66%"), (s.easyVictory!.Value, s.easyDefeat!.Value, s.easyMatches!.Value, s.easyPercent!.Value));
        Assert.Equal(0.66f, s.easyBar!.FillAmount, 3);
        Assert.Equal(("0", "0", "0", "0%"), (s.mediumVictory!.Value, s.mediumDefeat!.Value, s.mediumMatches!.Value, s.mediumPercent!.Value));
        Assert.Equal(("1", "1", "2", "50%"), (s.hardVictory!.Value, s.hardDefeat!.Value, s.hardMatches!.Value, s.hardPercent!.Value));
        Assert.Equal(0.5f, s.hardBar!.FillAmount, 3);
        // Nothing was stored for online play, so its figures must still be the panel's defaults.
        Assert.Equal((StatsPanel.DefaultFigure, StatsPanel.DefaultFigure, StatsPanel.DefaultFigure, StatsPanel.DefaultPercent), (s.onlineVictory!.Value, s.onlineDefeat!.Value, s.onlineMatches!.Value, s.onlinePercent!.Value));
        Assert.Equal(0f, s.onlineBar!.FillAmount);

        // The drawn bar (a sliced picture, so its rounded ends keep their shape) covers its share of the track.
        var track = s.easyBar.Owner.Rect.ScreenRect.Width;
        Assert.Equal(0.66f * track, s.easyBar.Owner.FindChild("Fill")!.Rect.ScreenRect.Width, 1);
        Assert.Equal(0.5f * track, s.hardBar.Owner.FindChild("Fill")!.Rect.ScreenRect.Width, 1);
        // With nothing to fill, the picture is switched off altogether.
        Assert.False(s.onlineBar.Owner.FindChild("Fill")!.GetComponent<SlicedImage>()!.Enabled);
    }

    [Fact]
    public void StatisticsAreWrittenAgainEachTimeThePanelOpens()
    {
        var store = new MemoryKeyValueStore();
        var menu = new MenuHost(store);
        menu.Press(menu.Menu.Main.Stats);
        Assert.Equal("0", menu.Menu.Stats.onlineMatches!.Value);
        menu.Press(menu.Panel("Stats").FindChild("Back")!.GetComponent<Button>()!);

        // Stored while the menu is already running, so the new figures can only appear if opening
        // the panel reads the store again. One loss in one match gives 0, 1, 1 and 0%.
        UseCases.OnlineStats.SaveStats(false, store);
        menu.Press(menu.Menu.Main.Stats);
        Assert.Equal(("0", "1", "1", "0%"), (menu.Menu.Stats.onlineVictory!.Value, menu.Menu.Stats.onlineDefeat!.Value, menu.Menu.Stats.onlineMatches!.Value, menu.Menu.Stats.onlinePercent!.Value));
    }

    // Back from a replay the menu opens at the list; Back from there showed the statistics at zero, since only the
    // main menu's button wrote them.
    [Fact]
    public void StatisticsReachedByBackFromTheReplaysShowTheStoredFigures()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("EasyWins", 1);
        store.SetInt("TotalEasyMatches", 2);
        // Starting at the replay list means the main panel's statistics button is never pressed,
        // so the figures have to be filled in on the way back.
        var menu = new MenuHost(store, openPanel: "Replays");
        menu.Press(menu.Panel("Replays").FindChild("Back")!.GetComponent<Button>()!);

        Assert.True(menu.Panel("Stats").ActiveSelf);
        var s = menu.Menu.Stats;
        Assert.Equal(("1", "1", "2", "50%"), (s.easyVictory!.Value, s.easyDefeat!.Value, s.easyMatches!.Value, s.easyPercent!.Value));
    }

    [Fact]
    public void SettingsSkinAndLanguageSurviveARestartOnTheSameDataFolder()
    {
        // Real files are needed here, because the second host must get its values from disk and
        // not from a shared object. The folder is deleted in the finally block even when an
        // assertion fails.
        var folder = Directory.CreateTempSubdirectory("stackline-menu-");
        try
        {
            var first = new MenuHost(new FileKeyValueStore(folder.FullName, new RecordingLog()));
            var m = first.Menu;
            first.Press(m.Main.Settings);
            var settings = m.Settings;
            first.Press(settings.MusicSwitch);
            // The level is set while the music is switched off. The two are stored apart, so after
            // the restart the slider must read 0.25 although nothing is heard.
            settings.MusicSlider.Value = 0.25f;
            first.Host.Click(settings.SfxToggle.Owner);
            first.Press(settings.Language);
            Assert.Equal("ES", first.Localization.Language);
            Assert.Contains("Idioma", first.Panel("Settings").GetComponentsInChildren<Text>().Select(t => t.Value));
            first.Press(first.Panel("Settings").FindChild("Back")!.GetComponent<Button>()!);
            first.Press(m.Main.Skins);
            // The last skin the art offers (the skin list comes from the art's resources).
            var skin = m.Skins.skinCards.Count - 1;
            // With a single card there is no other skin to choose, and the checks below then
            // expect index 0.
            if (skin > 0)
            {
                first.Press(m.Skins.skinCards[skin].GetComponent<Button>()!);
            }

            // The values must be in the folder before the second host opens it.
            first.Store.Save();

            var second = new MenuHost(new FileKeyValueStore(folder.FullName, new RecordingLog()));
            var n = second.Menu;
            Assert.Equal("ES", second.Localization.Language);
            Assert.Contains("Jugar contra la máquina", second.Panel("Main").GetComponentsInChildren<Text>().Select(t => t.Value));
            // Without any cards the index is -1, while the key, never written, reads as 0; hence
            // the Math.Max.
            Assert.Equal(Math.Max(skin, 0), second.Store.GetInt(CardSkins.SkinKey));
            // Just the chosen card may show its message: with three cards the expected list is
            // false, false, true. Without cards both lists are empty.
            Assert.Equal(Enumerable.Range(0, skin + 1).Select(i => i == skin), n.Skins.skinCards.Select(c => c.selectedMessage!.ActiveSelf));
            Assert.False(n.Audio.muteSoundMusic!.checkmark!.ActiveSelf);
            // Sound effects have two separate controls. Only the toggle was clicked, so this
            // checkmark stays on, and the zero gain checked below comes from the toggle.
            Assert.True(n.Audio.muteSoundSFX!.checkmark!.ActiveSelf);
            Assert.Equal(0.25f, n.Settings.MusicSlider.Value);
            // The level's own gain keeps the slider's 0.25, while the player's effective gain on
            // the next line is 0 because the music is off.
            Assert.Equal(0.25f, second.Audio.MusicLevel.Gain, 3);
            Assert.Equal(0f, n.Audio.musicPlayer!.EffectiveGain);
            Assert.False(n.Settings.SfxToggle.IsOn);
            Assert.False(n.Settings.SfxSlider.Interactable);
            Assert.Equal(0f, n.Audio.soundFXPlayer!.EffectiveGain);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    // The menu borrowed a whole match screen for its skins and language, so the match's start-up ran in the menu
    // (it logged the match's mode and played the menu song a second time).
    [Fact]
    public void TheMenuHasTheStoredSkinsFacesWithoutAMatchScreen()
    {
        var store = new MemoryKeyValueStore();
        // Stored before the menu is built, so the skin has to be picked up at start without a
        // press in the skins panel.
        store.SetInt(CardSkins.SkinKey, 1);
        var menu = new MenuHost(store);
        Assert.Null(menu.Host.Engine.Scenes.FindObjectOfType<View>());
        Assert.DoesNotContain(((RecordingLog)menu.Host.Log).Lines, l => l.Message.StartsWith("Cpu bool>", StringComparison.Ordinal));
        var skins = menu.Menu.CardSkins;
        Assert.Equal(1, skins.atlasSave);
        Assert.Equal(5, skins.blueCards.Count);
        Assert.NotNull(skins.EmptyCellSprite);
    }

    [Fact]
    public void AVolumeKnobAtFullCanBeGrabbedOnItsOuterHalfAndDraggedDown()
    {
        var menu = new MenuHost(new MemoryKeyValueStore());
        menu.Press(menu.Menu.Main.Settings);
        var slider = menu.Menu.Settings.MusicSlider;
        Assert.Equal(1f, slider.Value);

        // A point on the drawn knob but past the track's right end.
        var knob = slider.Owner.FindChild("Handle")!.Rect.ScreenRect;
        var track = slider.Owner.Rect.ScreenRect;
        // The point lies 0.35 of the knob's width right of its centre, inside the half width of
        // 0.5: on a knob 40 wide that is 14 of 20. The assertion below makes sure it is really
        // beyond the track, or the test would only grab the track itself.
        var grab = new System.Numerics.Vector2(knob.Center.X + (knob.Width * 0.35f), knob.Center.Y);
        Assert.True(grab.X > track.X + track.Width);

        // Ends at the track's left edge, where the value must be 0 to two decimals.
        menu.Host.Drag(grab, new System.Numerics.Vector2(track.X, grab.Y), steps: 8);
        Assert.Equal(0f, slider.Value, 2);
    }

    [Fact]
    public void TheLanguageSwitchTranslatesEveryVisibleTextAtOnce()
    {
        var menu = new MenuHost(new MemoryKeyValueStore());
        menu.Press(menu.Menu.Main.Settings);
        menu.Press(menu.Menu.Settings.Language);
        menu.Host.RunFrames(1);

        var shown = menu.Host.Engine.Scenes.Active!.Roots.SelectMany(r => r.GetComponentsInChildren<LocalizedText>())
            .Select(t => (t.Key, Text: t.Owner.GetComponent<Text>()!.Value)).ToList();
        // Assert.All passes on an empty list, so without this line a menu with no localized texts
        // would go unnoticed.
        Assert.NotEmpty(shown);
        Assert.All(shown, t => Assert.Equal(menu.Localization.TranslateIn("ES", t.Key), t.Text));
        // A key with no Spanish text comes back unchanged, and a label showing that bare key would
        // pass the comparison above. This line catches it.
        Assert.All(shown, t => Assert.True(menu.Localization.TranslateIn("ES", t.Key) != t.Key, $"no Spanish text for {t.Key}"));
    }

    // Texts a panel writes in code (figures, page numbers) must follow a switch as the key texts do: after switching
    // in the settings, every panel reads exactly as in a menu started in the new language.
    [Theory]
    [InlineData("Main")]
    [InlineData("Level")]
    [InlineData("Online")]
    [InlineData("Stats")]
    [InlineData("Settings")]
    [InlineData("Skins")]
    [InlineData("Rules")]
    public void AfterASwitchEachPanelReadsAsInAMenuStartedInThatLanguage(string panel)
    {
        // Both menus get the same results and differ only in the stored language, 0 or 1, so any
        // difference in the texts must come from the switch.
        var switched = new MenuHost(WithResults(language: 0));
        switched.Press(switched.Menu.Main.Settings);
        switched.Press(switched.Menu.Settings.Language);
        // The openers used below sit on the main panel, so the settings have to be left first.
        switched.Press(switched.Panel("Settings").FindChild("Back")!.GetComponent<Button>()!);
        var started = new MenuHost(WithResults(language: 1));
        Assert.Equal(("ES", "ES"), (switched.Localization.Language, started.Localization.Language));

        foreach (var menu in new[] { switched, started })
        {
            // There is no opener for "Main", which is already showing, so nothing is pressed for
            // it.
            if (OpenerOf(menu.Menu.Main, panel) is { } opener)
            {
                menu.Press(opener);
            }

            Assert.True(menu.Panel(panel).ActiveSelf);
        }

        // The rules show one page at a time, so each page is compared by itself; the other panels
        // need a single pass.
        var pages = panel == "Rules" ? switched.Menu.Rules.pages.Count : 1;
        for (var page = 0; page < pages; page++)
        {
            if (panel == "Rules")
            {
                switched.Menu.Rules.Show(page);
                started.Menu.Rules.Show(page);
            }

            // The menu started in the language is the expected side, and the switched one must
            // match it text by text.
            Assert.Equal(Shown(started), Shown(switched));
        }
    }

    private static MemoryKeyValueStore WithResults(int language)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(CardSkins.LanguageKey, language);
        // Two wins in three matches give the statistics panel figures other than its defaults, so
        // texts written by code are part of the comparison.
        store.SetInt("EasyWins", 2);
        store.SetInt("TotalEasyMatches", 3);
        return store;
    }

    /// <summary>
    /// A panel name without a case also gives null. The caller then presses nothing, and its check
    /// that the panel is active fails unless that panel is already open.
    /// </summary>
    private static Button? OpenerOf(MainPanel.Buttons main, string panel) => panel switch
    {
        "Level" => main.PlayCpu,
        "Online" => main.Online,
        "Stats" => main.Stats,
        "Settings" => main.Settings,
        "Skins" => main.Skins,
        "Rules" => main.Help,
        _ => null,
    };

    // Every text on screen by its object's path.
    private static Dictionary<string, string> Shown(MenuHost menu) =>
        menu.Host.Engine.Scenes.Active!.Roots.SelectMany(r => r.GetComponentsInChildren<Text>())
            .Where(t => t.Owner.ActiveInHierarchy)
            .GroupBy(t => PathOf(t.Owner))
            .ToDictionary(g => g.Key, g => string.Join(" | ", g.Select(t => t.Value)));

    /// <summary>
    /// Builds the path from the root down, as in "Root/Panel/Title". Siblings of the same name
    /// share one path, which is why Shown groups by it and joins the texts: a duplicate key would
    /// make ToDictionary throw.
    /// </summary>
    private static string PathOf(ScreenObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    [Fact]
    public void TheMenuPlaysItsSongAndTheButtonsTheirOwnSounds()
    {
        var menu = new MenuHost(new MemoryKeyValueStore());
        var audio = menu.Menu.Audio;
        // Gives the clip's path relative to the resource root, with forward slashes so that the
        // expected names also hold on Windows.
        static string FileOf(AudioSource s) => Path.GetRelativePath(ResourceLibrary.DefaultRoot, s.Clip!.Path).Replace('\\', '/');
        Assert.Equal("Audio/Songs/MainMenu.wav", FileOf(audio.musicPlayer!));
        Assert.True(audio.musicPlayer!.IsPlaying);

        // Both button sounds go through the same effects player, so its clip has to be read after
        // each click to tell which sound was set last.
        menu.Host.Click(menu.Menu.Main.Stats.Owner);
        Assert.Equal("Audio/Sounds/Button.wav", FileOf(audio.soundFXPlayer!));
        menu.Host.AdvanceBy(1.0);

        menu.Host.Click(menu.Panel("Stats").FindChild("Back")!);
        Assert.Equal("Audio/Sounds/BackButton.wav", FileOf(audio.soundFXPlayer!));
        Assert.True(audio.soundFXPlayer!.IsPlaying);
    }
}
