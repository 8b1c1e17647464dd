/*
 * Drives the real menu scene with key presses alone and checks where the focus goes. Each test
 * builds a MenuHost over an empty in-memory store, finds the scene's FocusNavigator and identifies
 * the focused control by its owner's object name. TabTo moves the focus to a named control,
 * TabCycle records one full round, and Use operates the controls of one panel. Use depends on
 * TabCycle having brought the focus back to the panel's first choice.
 */
using Stackline.Engine;
using Stackline.Game.Menus;
using Stackline.Platform;

namespace Stackline.Game.Tests.Menus;

public class MenuKeysTests
{
    // Each panel as keys reach it from the main one: its opener there, then the Tab cycle from the focus it opens
    // on (its first choice, the back button last).
    public static TheoryData<string, string, string[]> Panels => new()
    {
        { "Main", string.Empty, ["PlayCpu", "PassAndPlay", "Online", "Stats", "Skins", "Quit", "Help", "Settings"] },
        { "Level", "PlayCpu", ["Level0", "Level1", "Level2", "Level3", "Back"] },
        { "Online", "Online", ["Create", "Join", "Watch", "Anyone", "Back"] },
        { "Stats", "Stats", ["Replays", "Back"] },
        { "Settings", "Settings", ["MusicSwitch", "SfxSwitch", "MusicSlider", "MusicToggle", "SfxSlider", "SfxToggle", "Language", "MutePhrasesSwitch", "Back"] },
        { "Skins", "Skins", ["Skin0", "Skin1", "Skin2", "Back"] },
        { "Rules", "Help", ["Next", "Back"] },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Every_panel_is_reached_walked_used_and_left_by_keys_alone(string panel, string opener, string[] tabCycle)
    {
        var m = new MenuHost(new MemoryKeyValueStore());
        var keys = Navigator(m);
        // The first Tab puts the focus on PlayCpu instead of moving past it. The "Main" row has no
        // opener and stays here, so its cycle starts from this control.
        m.Host.PressKey(Key.Tab);
        Assert.Equal("PlayCpu", Name(keys));
        if (opener.Length > 0)
        {
            TabTo(m, keys, opener);
            m.Host.PressKey(Key.Enter);
            // One second covers the press animation and the slide, so the panel states are read at
            // rest.
            m.Host.AdvanceBy(1.0);
        }

        Assert.True(m.Panel(panel).ActiveSelf);
        // The walk ends on the control it started from, and Use needs that: in "Settings" its
        // first Space must land on MusicSwitch, in "Rules" its first Enter on Next.
        Assert.Equal(tabCycle, TabCycle(m, keys));
        // Names alone would not tell one panel's "Back" from another's, so each reachable control
        // is also checked by its ancestors.
        Assert.All(keys.Reachable, s => Assert.True(Within(s.Owner, m.Panel(panel)), $"{s.Owner.Name} is on another panel"));

        // Use stands left of the && so that it also runs for "Main", which has no opener to return
        // to. It gives false for "Level", where the match scene has replaced the menu and Escape
        // has no panel to leave.
        if (Use(m, keys, panel) && opener.Length > 0)
        {
            m.Host.PressKey(Key.Escape);
            m.Host.AdvanceBy(1.0);
            Assert.True(m.Panel("Main").ActiveSelf);
            Assert.False(m.Panel(panel).ActiveSelf);
            m.Host.RunFrames(1);
            Assert.Equal(opener, Name(keys));
        }
    }

    [Fact]
    public void In_a_landscape_window_the_main_panel_is_read_row_by_row_and_the_arrows_follow_its_two_columns()
    {
        var m = new MenuHost(new MemoryKeyValueStore(), width: 1920, height: 1080);
        var keys = Navigator(m);
        m.Host.PressKey(Key.Tab);
        Assert.Equal(["PlayCpu", "PassAndPlay", "Online", "Stats", "Skins", "Quit", "Help", "Settings"], TabCycle(m, keys));
        var walked = new List<string?>();
        // Starts on PlayCpu, where TabCycle ended. Right gives PassAndPlay, Down Stats, Left
        // Online, Down Skins, Right Quit, Right again Help, and Up Settings.
        foreach (var key in new[] { Key.Right, Key.Down, Key.Left, Key.Down, Key.Right, Key.Right, Key.Up })
        {
            m.Host.PressKey(key);
            walked.Add(Name(keys));
        }

        Assert.Equal(["PassAndPlay", "Stats", "Online", "Skins", "Quit", "Help", "Settings"], walked);
    }

    [Fact]
    public void The_back_button_is_pressed_by_Enter_as_by_a_click_and_the_focus_returns_to_the_opener()
    {
        var m = new MenuHost(new MemoryKeyValueStore());
        var keys = Navigator(m);
        // An arrow is the first key here instead of Tab. TabTo copes with whichever control that
        // focuses, because it keeps cycling until the name matches.
        m.Host.PressKey(Key.Down);
        TabTo(m, keys, "Skins");
        m.Host.PressKey(Key.Enter);
        m.Host.AdvanceBy(1.0);
        TabTo(m, keys, "Back");
        m.Host.PressKey(Key.Enter);
        m.Host.AdvanceBy(1.0);
        Assert.True(m.Panel("Main").ActiveSelf);
        Assert.Equal("Skins", Name(keys));
    }

    /// <summary>One use of each kind of control the panel has, checked where a player would see it; false when it left the menu.</summary>
    private static bool Use(MenuHost m, FocusNavigator keys, string panel)
    {
        // The "Settings", "Rules" and "Main" cases press a key before any TabTo, so they need the
        // focus on the panel's first choice on entry.
        switch (panel)
        {
            case "Level":
                // Last: the level's button leaves the menu for the match.
                TabTo(m, keys, "Level1");
                m.Host.PressKey(Key.Enter);
                m.Host.AdvanceBy(1.0);
                // Against the computer, not online, difficulty 1 from "Level1". Single also fails
                // if the match scene opened twice.
                Assert.Equal((true, false, 1), m.Opened.Single());
                return false;
            case "Online":
                TabTo(m, keys, "Join");
                m.Host.PressKey(Key.Enter);
                m.Host.AdvanceBy(1.0);
                Assert.Equal("CodeField", Name(keys));
                Assert.True(m.Menu.Online.CodeField.IsFocused);
                m.Host.Type("bcdf");
                m.Host.PressKey(Key.Enter);
                // The field holds the code in capitals although it was typed in small letters.
                Assert.Equal("BCDF", m.Menu.Online.CodeField.Value);

                // Enter leaves the field for the next control, Paste beside it; with no room of that code, joining is locked.
                Assert.False(m.Menu.Online.JoinRoom.IsInteractable());
                Assert.Same(m.Menu.Online.Extras!.Paste, keys.Focused);
                Assert.False(m.Menu.Online.CodeField.IsFocused);

                // Escape backs out of the join screen first, then out of the lobby.
                m.Host.PressKey(Key.Escape);
                m.Host.AdvanceBy(1.0);
                Assert.True(m.Menu.Online.Create.Owner.ActiveInHierarchy);
                break;
            case "Settings":
                // Both reads use the same default, so the comparison holds whether or not the key
                // was stored before the switch was used.
                var music = m.Store.GetFloat("MusicMute", 1f);
                m.Host.PressKey(Key.Space);
                Assert.NotEqual(music, m.Store.GetFloat("MusicMute", 1f));
                TabTo(m, keys, "MusicSlider");
                var volume = m.Menu.Settings.MusicSlider.Value;
                // On a slider, Left lowers the value instead of moving the focus, and the new
                // value is in the store at once.
                m.Host.PressKey(Key.Left);
                Assert.True(m.Menu.Settings.MusicSlider.Value < volume);
                Assert.Equal(m.Menu.Settings.MusicSlider.Value, m.Store.GetFloat(SettingsPanel.MusicVolumeKey));
                Assert.Equal("MusicSlider", Name(keys));
                TabTo(m, keys, "MusicToggle");
                var on = m.Menu.Settings.MusicToggle.IsOn;
                m.Host.PressKey(Key.Enter);
                Assert.NotEqual(on, m.Menu.Settings.MusicToggle.IsOn);
                break;
            case "Skins":
                TabTo(m, keys, "Skin2");
                m.Host.PressKey(Key.Enter);
                Assert.Equal(2, m.Store.GetInt("GameSkin"));
                break;
            case "Rules":
                // Three presses lead from page 0 to page 3. No Tab is needed between them, as the
                // focus stays on Next while there is a next page.
                for (var page = 1; page < 4; page++)
                {
                    m.Host.PressKey(Key.Enter);
                    Assert.Equal(page, m.Menu.Rules.Page);
                }

                // The last page has no next: the focus goes to the panel's other choice, never to a hidden button.
                m.Host.RunFrames(1);
                Assert.Equal("Previous", Name(keys));
                break;
            case "Main":
                m.Host.PressKey(Key.Down);
                Assert.Equal("PassAndPlay", Name(keys));
                m.Host.PressKey(Key.Up);
                m.Host.PressKey(Key.Up);
                Assert.Equal("Help", Name(keys));
                m.Host.PressKey(Key.Right);
                Assert.Equal("Settings", Name(keys));
                break;
        }

        return true;
    }

    internal static FocusNavigator Navigator(MenuHost m) => m.Host.Engine.Scenes.FindObjectOfType<FocusNavigator>()!;

    /// <summary>
    /// Null when nothing has the focus.
    /// </summary>
    internal static string? Name(FocusNavigator keys) => keys.Focused?.Owner.Name;

    internal static void TabTo(MenuHost m, FocusNavigator keys, string name)
    {
        // Presses nothing if the control already has the focus. The limit of 20 turns a name that
        // cannot be reached into a failed assertion instead of an endless loop.
        for (var i = 0; i < 20 && Name(keys) != name; i++)
        {
            m.Host.PressKey(Key.Tab);
        }

        Assert.Equal(name, Name(keys));
    }

    /// <summary>The names Tab goes through from the focus until it comes round to it again.</summary>
    private static List<string?> TabCycle(MenuHost m, FocusNavigator keys)
    {
        var start = keys.Focused;
        var names = new List<string?> { Name(keys) };
        for (var i = 0; i < 20; i++)
        {
            m.Host.PressKey(Key.Tab);
            // Compares the control, not its name. With the main panel's eight controls the eighth
            // Tab returns to the start, and eight names come back without a repeat.
            if (keys.Focused == start)
            {
                return names;
            }

            names.Add(Name(keys));
        }

        // Reached only if 20 Tabs never returned to the start. The 21 names then fail the caller's
        // comparison and show where the focus went.
        return names;
    }

    private static bool Within(ScreenObject o, ScreenObject panel)
    {
        // Climbs from the object itself to the root, so a panel counts as within itself.
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == panel)
            {
                return true;
            }
        }

        return false;
    }
}
