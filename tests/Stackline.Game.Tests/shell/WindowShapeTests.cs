using Stackline.Game.App;
using Stackline.Engine;
using Stackline.Game.Menus;
using Stackline.Game.Tests.Screen;

namespace Stackline.Game.Tests.Shell;

/// <summary>
/// Every screen at every window shape a player may give it (640 × 640 up, 1:2 to 2:1), in both languages: nothing
/// drawn leaves the window or the box it sits in, and no two visible siblings lie over each other.
/// </summary>
public class WindowShapeTests
{
    // 5:4, 6:5, square and 3:4 windows cut off the board's left column and the menu's last buttons; the odd shapes
    // around them and the extremes of the range.
    private static readonly (int Width, int Height)[] Shapes =
    [
        (1080, 1920), (1920, 1080), (720, 1280), (640, 640), (1000, 1000), (1280, 1024), (1200, 1000), (900, 1200),
        (640, 1280), (1280, 640), (1440, 900), (800, 1000), (2560, 1080),
    ];

    private static readonly string[] Languages = ["EN", "ES"];

    public static TheoryData<string> MenuPanels => new(MainMenuScene.PanelNames);

    [Theory]
    [MemberData(nameof(MenuPanels))]
    public void EveryMenuPanelFitsEveryWindow(string panel)
    {
        var m = new MatchHost(cpu: true, scene: panel == "Main" ? MainMenuScene.Name : $"{MainMenuScene.Name}:{panel}");
        if (panel == "Main")
        {
            // With a "more games" address set: its button, and the notice that it could not be opened.
            var more = m.Find("MoreGames");
            more.SetActive(true);
            more.GetComponent<Stackline.Game.Shell.MoreGamesManager>()!.ShowFailure();
        }
        AssertFitsEverywhere(m.Host, panel);
    }

    public static TheoryData<string> LobbyScreens => new(["MatchCreation", "JoinMatch", "JoinInProgress"]);

    // The online lobby's other screens, with its largest code, its second-player sign and its longest message.
    [Theory]
    [MemberData(nameof(LobbyScreens))]
    public void EveryLobbyScreenFitsEveryWindow(string screen)
    {
        var m = new MatchHost(cpu: true, scene: $"{MainMenuScene.Name}:Online");
        var creator = m.Host.Engine.Scenes.FindObjectOfType<Stackline.Game.Online.MatchCreator>()!;
        creator.current = Enum.Parse<Stackline.Game.Online.MatchCreator.screen>(screen);
        creator.roomIdContainer!.Value = "WMWM";
        creator.joinMatchField!.Value = "WMWM";
        creator.player2Representation!.SetActive(screen != "JoinMatch");
        creator.status = Stackline.Game.Online.LobbyStatus.SignInFailed;
        AssertFitsEverywhere(m.Host, "lobby " + screen);
    }

    public static TheoryData<string> ReplayScreens => new(["list", "refused", "viewer", "viewer-end"]);

    // The replay list full of its longest rows with a refusal under it, and the viewer over the board.
    [Theory]
    [MemberData(nameof(ReplayScreens))]
    public void EveryReplayScreenFitsEveryWindow(string screen)
    {
        var m = new MatchHost(cpu: false, scene: MainMenuScene.Name);
        var shelf = m.Host.Engine.Services.Find<Stackline.Match.ReplayShelf>()!;
        var record = new Stackline.Match.MatchRecord(Stackline.Match.MatchMode.Computer, 1, 500);
        var walk = Stackline.Match.MatchReplay.Play(record, m.Host.Engine.Device.Services!)!;
        while (!walk.gameState.winner && walk.FirstAcceptedPlacement() is { } move)
        {
            record.Moves.Add(new Stackline.Match.RecordedMove(move.handIndex, move.posX + (3 * move.posY)));
            Stackline.Match.MatchReplay.Step(walk, record.Moves[^1]);
        }

        for (var i = 0; i < 8; i++)
        {
            shelf.Keep(new Stackline.Match.KeptMatch(DateTime.UtcNow, Stackline.Match.MatchMode.Computer, 1, i % 2 == 0 ? null : Models.COLOR.ORANGE,
                UseCases.VictoryCondition.NoCardsLeft, string.Empty, Stackline.Match.MatchRecordText.Write(record)));
        }

        m.Host.Open($"{MainMenuScene.Name}:Replays");
        m.Host.RunFrames(2);
        if (screen == "refused")
        {
            m.Host.Input.Clipboard = "SL1.C2.456..0415.00000000";
            m.Host.Click(m.Find("Paste"));
        }
        else if (screen != "list")
        {
            m.Host.Click(m.Find("Replay0"));
            m.Host.AdvanceBy(1.0);
            for (var k = 0; k < (screen == "viewer" ? 3 : record.Moves.Count); k++)
            {
                m.Host.Click(m.Find("ReplayForward"));
                m.Host.AdvanceBy(Stackline.Game.Replays.ReplayViewer.StepSeconds + 0.2);
            }

            Assert.True(m.Host.Engine.Scenes.FindObjectOfType<Stackline.Game.Replays.ReplayViewer>()!.Shown > 0);
        }

        AssertFitsEverywhere(m.Host, "replays " + screen);
    }

    public static TheoryData<string> MatchMoments => new(["duel", "turn", "moved", "pause", "rules", "end", "end-folded", "cover"]);

    [Theory]
    [MemberData(nameof(MatchMoments))]
    public void EveryMomentOfAMatchFitsEveryWindow(string moment)
    {
        var m = new MatchHost(cpu: moment != "cover", duelPicks: [0, 1]);
        switch (moment)
        {
            case "duel":
                m.Host.AdvanceBy(1.5);
                break;
            case "turn":
                m.FinishDuel();
                break;
            case "moved":
                // The computer's move on the status line, the person's hand back.
                m.FinishDuel();
                m.Drop(0, 4);
                m.Host.AdvanceBy(6.0);
                Assert.NotEqual(string.Empty, m.Find("LastMove").GetComponent<Text>()!.Value);
                break;
            case "pause":
                m.FinishDuel();
                m.Host.Click(m.Find("PauseButton"));
                break;
            case "rules":
                m.FinishDuel();
                m.Host.Click(m.Find("HelpButton"));
                break;
            case "end":
                m.FinishDuel();
                m.View.controller!.TimeoutVictory();
                m.Host.AdvanceBy(6.0);
                break;
            case "end-folded":
                m.FinishDuel();
                m.View.controller!.TimeoutVictory();
                m.Host.AdvanceBy(6.0);
                m.Host.Click(m.Find("Fold"));
                break;
            case "cover":
                m.Host.AdvanceBy(1.0);
                m.Drop(0, 4);
                m.Host.AdvanceBy(3.0);
                Assert.True(m.View.passAndPlayScreen!.ActiveSelf);
                break;
        }

        AssertFitsEverywhere(m.Host, moment);
    }

    public static TheoryData<string> OnlineMoments => new(["online-turn", "online-end"]);

    // An online match adds the move timer beside the board and its caption on the end screen.
    [Theory]
    [MemberData(nameof(OnlineMoments))]
    public void EveryMomentOfAnOnlineMatchFitsEveryWindow(string moment)
    {
        var backend = new Online.MemoryBackend();
        var a = new Online.OnlineDevice("a", backend.Device("a"));
        var b = new Online.OnlineDevice("b", backend.Device("b"));
        Online.OnlineMatchFlow.MeetInRoom(a, b);
        Online.OnlineMatchFlow.Duel(a, b, 0, 1);
        Online.OnlineMatchFlow.PlayMoves(a, b, moves: 2);
        if (moment == "online-end")
        {
            a.View.controller!.TimeoutVictory();
            a.Host.AdvanceBy(6.0);
            Assert.False(a.View.timerScreen!.ActiveSelf, "the move timer's box leaves with its number");
        }
        else
        {
            Assert.True(a.View.timerScreen!.ActiveSelf);
        }

        AssertFitsEverywhere(a.Host, moment);
    }

    // The question over the menu when an offline match was cut short, with its longest wording.
    [Fact]
    public void TheResumePromptFitsEveryWindow()
    {
        var slot = new Stackline.Platform.MemoryTextSlot { Text = "SL1.P0.200..0020.77460927" };
        var m = new MatchHost(cpu: false, matchInProgress: slot, scene: MainMenuScene.Name);
        m.Host.RunFrames(2);
        Assert.True(m.Find("ResumePrompt").ActiveSelf);
        AssertFitsEverywhere(m.Host, "resume prompt");
    }

    // The notice over the menu when a kept online match cannot be rejoined, with its longest reason (the timer's).
    [Fact]
    public void TheRejoinNoticeFitsEveryWindow()
    {
        var m = new MatchHost(cpu: false, scene: MainMenuScene.Name);
        var record = new Stackline.Match.MatchRecord(Stackline.Match.MatchMode.Online, 0, Stackline.Game.Screen.GameManager.stringToId("KCDF"));
        record.Bouts.Add(new Stackline.Match.RecordedBout(Models.PlayerChoice.Rock, Models.PlayerChoice.Scissors));
        var slot = new Stackline.Platform.MemoryTextSlot { Text = new Stackline.Online.OnlineMatchNote("KCDF", "blue", 1_000, 1_000, record).Write() };
        m.Store.SetString(Stackline.Game.Online.MatchCreator.MatchCodeKey, "KCDF");
        m.Store.SetString(Stackline.Game.Online.MatchCreator.PlayerColorKey, "blue");
        m.Host.Engine.Services.Set(new Stackline.Game.Online.KeptOnlineMatch(slot, m.Host.Log));
        m.Host.Open(MainMenuScene.Name);
        m.Host.RunFrames(2);
        Assert.True(m.Find("Ok").ActiveSelf, "the reason and its button are shown");
        AssertFitsEverywhere(m.Host, "rejoin notice");
    }

    private static void AssertFitsEverywhere(HeadlessHost host, string what)
    {
        var language = host.Engine.Services.Find<Localization>()!;
        var faults = new List<string>();

        // The moment stands still while the window changes (a countdown's bounce is no layout).
        host.Engine.TimeScale = 0;
        foreach (var code in Languages)
        {
            language.SetLanguage(code);
            foreach (var (width, height) in Shapes)
            {
                host.SetWindowSize(width, height);
                host.RunFrames(2);
                faults.AddRange(LayoutAudit.Faults(host.Engine, Covering).Select(f => $"{what} {code} {width}x{height}: {f}"));
            }
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults.Distinct().Take(60)));
    }

    // Highlights and overlays that lie over their siblings by design.
    private static readonly HashSet<string> Covering = ["LastMoveMark", "Selected"];
}
