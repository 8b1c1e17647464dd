/*
 * Drives the debug console's screens through a ConsoleHost, with no server started, to check where
 * buttons lead and how controls fit the window. A test opens a scene by name, presses or clicks
 * objects found by name, then reads the active scene, a label or a rectangle. Opening a scene
 * replaces the screen, so screen objects are fetched again after each Open. The window size is
 * fixed when the host is built, which is why the layout tests build a host for each size.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Game.DebugConsole;
using Stackline.Game.Tests.Menus;
using Stackline.Game.Tests.Shell;

namespace Stackline.Game.Tests.DebugConsole;

// The menus' scene loader is one live instance per run; these tests open "MainScene".
public class ConsoleNavigationTests
{
    /// <summary>
    /// Each row gives the starting scene, the button's object name and the scene expected after it.
    /// The in-game screen is reached under two scene names, one from the main screen and one from
    /// matchmaking, and both must lead back to matchmaking.
    /// </summary>
    [Theory]
    [InlineData(ConsoleScenes.Main, "GoToLoginMatchmaking", ConsoleScenes.LoginMatchmaking)]
    [InlineData(ConsoleScenes.Main, "GoToLoginInGame", ConsoleScenes.InGame)]
    [InlineData(ConsoleScenes.Main, "GoToFriends", ConsoleScenes.Friends)]
    [InlineData(ConsoleScenes.Main, "GoToPushNotifications", ConsoleScenes.PushNotifications)]
    [InlineData(ConsoleScenes.LoginMatchmaking, "GoToIngame", ConsoleScenes.InGameFromMatchmaking)]
    [InlineData(ConsoleScenes.LoginMatchmaking, "GoToMainMenu", ConsoleScenes.Main)]
    [InlineData(ConsoleScenes.InGame, "GoToMatchmaking", ConsoleScenes.LoginMatchmaking)]
    [InlineData(ConsoleScenes.InGameFromMatchmaking, "GoToMatchmaking", ConsoleScenes.LoginMatchmaking)]
    [InlineData(ConsoleScenes.Friends, "GoToMainMenu", ConsoleScenes.Main)]
    [InlineData(ConsoleScenes.PushNotifications, "btnBackOnClick", ConsoleScenes.Main)]
    [InlineData(OnlineDebugMain.JoinMatchSystemScene, "GoToMainMenu", ConsoleScenes.Main)]
    public void EachNavigationButtonReplacesTheScene(string from, string button, string to)
    {
        var console = new ConsoleHost();
        console.Open(from);
        console.Press(button);
        Assert.Equal(to, console.ActiveScene);
    }

    // The older join screen belongs to the rooms' lobby: the main screen opens it where the build carries it, and
    // says so on the screen where it does not.
    [Fact]
    public void TheOlderJoinScreenOpensOrTheMainScreenSaysItIsNotInThisBuild()
    {
        var console = new ConsoleHost();
        console.Open(ConsoleScenes.Main);
        // Read before the press, so the expected outcome rests on what the engine has registered
        // and not on what the button did. Only one of the two branches below runs in a given
        // build.
        var carried = console.Host.Engine.Scenes.IsRegistered(OnlineDebugMain.JoinMatchSystemScene);
        console.Press("GoToJoinMatchSystem");
        if (carried)
        {
            Assert.Equal(OnlineDebugMain.JoinMatchSystemScene, console.ActiveScene);
            return;
        }

        Assert.Equal(ConsoleScenes.Main, console.ActiveScene);
        var notice = console.Find("lblNotice").GetComponent<Text>()!;
        Assert.Equal(("Scene not available: " + OnlineDebugMain.JoinMatchSystemScene, DebugColors.Red), (notice.Value, notice.Color));
    }

    [Fact]
    public void BothNamesOfTheInGameScreenOpenTheInGameScreen()
    {
        var console = new ConsoleHost();
        // Both scene names must produce the same screen type in its starting state: no match
        // loaded and its service object already present.
        foreach (var name in new[] { ConsoleScenes.InGame, ConsoleScenes.InGameFromMatchmaking })
        {
            console.Open(name);
            var screen = console.Screen<OnlineDebugIngame>();
            Assert.Equal("Load a match first", screen.lblStatus.Value);
            Assert.NotNull(screen.vestra);
        }
    }

    [Fact]
    public void TheSettingsPanelOpensTheConsoleAndEveryScreenLeadsBackToTheMenu()
    {
        var console = new ConsoleHost();
        console.Open("MainScene:Settings");
        console.Press("Developer");
        Assert.Equal(ConsoleScenes.Main, console.ActiveScene);

        // Each screen is opened afresh inside the loop because GoToGameMenu leaves the console for
        // the menu's scene.
        string[] screens = [ConsoleScenes.Main, ConsoleScenes.LoginMatchmaking, ConsoleScenes.InGame, ConsoleScenes.Friends, ConsoleScenes.PushNotifications];
        foreach (var screen in screens)
        {
            console.Open(screen);
            console.Press("GoToGameMenu");
            Assert.Equal("MainScene", console.ActiveScene);
        }
    }

    [Theory]
    [InlineData(ConsoleScenes.Main)]
    [InlineData(ConsoleScenes.LoginMatchmaking)]
    [InlineData(ConsoleScenes.InGame)]
    [InlineData(ConsoleScenes.Friends)]
    [InlineData(ConsoleScenes.PushNotifications)]
    [InlineData(OnlineDebugMain.JoinMatchSystemScene)]
    public void EveryScreenFitsEveryWindowShape(string screen)
    {
        (int Width, int Height)[] shapes =
        [
            (1080, 1920), (1920, 1080), (720, 1280), (1280, 720), (640, 640), (1000, 1000), (1280, 1024), (900, 1200),
            (640, 1280), (1280, 640), (1440, 900), (400, 1600), (2400, 600),
        ];
        // Faults from all the window shapes are gathered before the assertion, so one failing run
        // names each bad size, as in "640x1280: ...", instead of stopping at the first.
        var faults = new List<string>();
        foreach (var (width, height) in shapes)
        {
            var console = new ConsoleHost(width: width, height: height);
            console.Open(screen);
            faults.AddRange(LayoutAudit.Faults(console.Host.Engine).Select(f => $"{width}x{height}: {f}"));
        }

        Assert.Empty(faults);
    }

    // An open list hung below the drop-down whatever the room, so the lower options of the account drop-down fell
    // off a landscape window.
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(1280, 640)]
    public void AnOpenDropDownListStaysInsideTheWindowAndAboveTheOtherControls(int width, int height)
    {
        var console = new ConsoleHost(width: width, height: height);
        console.Open(ConsoleScenes.InGame);
        // The options are named Option0, Option1 and so on in both lists, so the first list has to
        // be closed again before the second one is searched.
        foreach (var name in new[] { "dwnActions", "dwnTokenSlot" })
        {
            var dropdown = console.Find(name).GetComponent<Dropdown>()!;
            console.Host.Click(dropdown.Owner);
            Assert.True(dropdown.IsOpen);
            for (var i = 0; i < dropdown.Options.Count; i++)
            {
                var option = console.Find($"Option{i}");
                var r = option.Rect.ScreenRect;
                // Only the vertical edges are checked, with half a pixel allowed for rounding. In
                // a window 640 high an option may therefore end at 640.5 but no lower.
                Assert.True(r.Y >= -0.5f && r.YMax <= height + 0.5f, $"{width}x{height}: {name} option {i} at {r}");
                // Being inside the window is not enough: the hit test at the option's centre must
                // return that very object, so a control lying over the list fails here.
                Assert.Same(option, console.Host.Engine.HitTest(r.Center));
            }

            // Choosing the last option must store its zero-based index and close the list. With
            // four options the expected pair is (3, false).
            console.Host.Click(console.Find($"Option{dropdown.Options.Count - 1}"));
            Assert.Equal((dropdown.Options.Count - 1, false), (dropdown.Value, dropdown.IsOpen));
        }
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void ALongAnswerWrapsAndShrinksInsideItsLabel(int width, int height)
    {
        var console = new ConsoleHost(width: width, height: height);
        console.Open(ConsoleScenes.InGame);
        var label = console.Screen<OnlineDebugIngame>().lblStatus;
        // The value is one heading line followed by 1 to 150 separated by commas, far too long for
        // a single line, so the label has to wrap it.
        label.Value = "Joined matches:\n" + string.Join(",", Enumerable.Range(1, 150).Select(i => " " + i));
        // The renderer's records are filled by drawing, so a frame must run after the value
        // changes and before they are read.
        console.Host.RunFrames(1);

        var box = label.Owner.Rect.ScreenRect;
        var renderer = console.Host.Renderer;
        // TextsDrawn and TextSizes are parallel lists, so one index gives a line and the size it
        // was drawn at. The heading is matched by its start, and the wrapped lines by the comma
        // and space between their numbers.
        var lines = Enumerable.Range(0, renderer.TextsDrawn.Count)
            .Where(i => renderer.TextsDrawn[i].StartsWith("Joined matches:", StringComparison.Ordinal) || renderer.TextsDrawn[i].Contains(", ", StringComparison.Ordinal))
            .Select(i => (Text: renderer.TextsDrawn[i], Size: renderer.TextSizes[i]))
            .ToList();
        Assert.True(lines.Count > 3, $"the answer was drawn on {lines.Count} lines");
        // The last number must be on a drawn line; otherwise text cut off at the bottom would
        // still pass the size checks.
        Assert.Contains(lines, l => l.Text.EndsWith("150", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.True(renderer.MeasureText(l.Text, l.Size).X <= box.Width + 0.5f, $"'{l.Text}' is wider than its box ({box.Width})"));
        var size = lines[0].Size;
        // Only the gaps between lines are scaled by the line spacing, so n lines need (n - 1) *
        // size * spacing + size. Ten lines at size 20 with spacing 1.2 need 216 + 20 = 236. The
        // first line's size stands for all of them.
        Assert.True(((lines.Count - 1) * size * label.LineSpacing) + size <= box.Height + 0.5f, $"{lines.Count} lines at {size} are taller than the box ({box.Height})");
    }

}
